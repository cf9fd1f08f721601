using Mirovan.Engine.Core;

namespace Mirovan.Engine.UI;

/// <summary>The layout pass: every rectangle brought in line with its parent, parents first, and every layout group applied.</summary>
internal static class UILayout
{
    public static void UpdateAll()
    {
        List<Canvas> canvases = ListPool<Canvas>.Rent();
        CanvasRegistry.CopyTo(canvases);

        foreach (Canvas canvas in canvases)
        {
            if (canvas.IsAlive && canvas.isActiveAndEnabled && canvas.isRootCanvas)
            {
                Update(canvas.gameObject);
            }
        }

        ListPool<Canvas>.Return(canvases);
    }

    /// <summary>Lays out <paramref name="root"/> and everything active below it.</summary>
    public static void Update(GameObject root)
    {
        List<RectTransform> rects = ListPool<RectTransform>.Rent();
        root.GetComponentsInChildren(rects, includeInactive: false);
        foreach (RectTransform rt in rects)
        {
            rt.Resolve();
            HorizontalOrVerticalLayoutGroup? group = rt.GetComponent<HorizontalOrVerticalLayoutGroup>();
            if (group != null && group.isActiveAndEnabled)
            {
                group.Arrange();
            }
        }

        ListPool<RectTransform>.Return(rects);
    }
}
