using Mirovan.Engine.Core;

namespace Mirovan.Engine.UI;

/// <summary>
/// Settings shared by an object and everything below it: an alpha that multiplies into the elements' colours,
/// whether controls can be used, and whether elements take the pointer. Groups nest: the effect below a group
/// combines it with the groups above, up to and including the first that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float m_alpha = 1f;

    /// <summary>Opacity of the group, 0 to 1.</summary>
    public float alpha
    {
        get => m_alpha;
        set => m_alpha = Math.MathX.Clamp01(value);
    }

    /// <summary>Whether controls in the group can be used.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Whether elements in the group take the pointer; when false the pointer passes through to what lies below.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Whether the groups above this one are left out.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>The alpha of everything at <paramref name="obj"/>: the product of the groups in effect there.</summary>
    public static float EffectiveAlpha(GameObject obj)
    {
        float a = 1f;
        Walk(obj, g =>
        {
            a *= g.alpha;
            return true;
        });
        return a;
    }

    /// <summary>Whether the groups in effect at <paramref name="obj"/> allow controls to be used.</summary>
    public static bool AllowsInteraction(GameObject obj) => Walk(obj, g => g.interactable);

    /// <summary>Whether the groups in effect at <paramref name="obj"/> let its elements take the pointer.</summary>
    public static bool AllowsRaycasts(GameObject obj) => Walk(obj, g => g.blocksRaycasts);

    private static bool Walk(GameObject obj, Func<CanvasGroup, bool> visit)
    {
        for (Transform? t = obj.transform; t != null; t = t.parent)
        {
            foreach (CanvasGroup g in t.gameObject.GetComponents<CanvasGroup>())
            {
                if (!g.enabled)
                {
                    continue;
                }

                if (!visit(g))
                {
                    return false;
                }

                if (g.ignoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }
}
