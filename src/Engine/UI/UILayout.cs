using Mirovan.Engine.Core;

namespace Mirovan.Engine.UI;

/// <summary>The layout pass: every rectangle brought in line with its parent, parents first, and every layout group applied.</summary>
internal static class UILayout
{
    public static void UpdateAll()
    {
        foreach (Canvas canvas in CanvasRegistry.canvases.ToArray())
        {
            if (canvas.IsAlive && canvas.isActiveAndEnabled && canvas.isRootCanvas)
            {
                Update(canvas.gameObject);
            }
        }
    }

    /// <summary>Lays out <paramref name="root"/> and everything active below it.</summary>
    public static void Update(GameObject root)
    {
        foreach (RectTransform rt in root.GetComponentsInChildren<RectTransform>(includeInactive: false))
        {
            rt.Resolve();
            HorizontalOrVerticalLayoutGroup? group = rt.GetComponent<HorizontalOrVerticalLayoutGroup>();
            if (group != null && group.isActiveAndEnabled)
            {
                group.Arrange();
            }
        }
    }
}
