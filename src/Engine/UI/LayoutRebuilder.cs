namespace Mirovan.Engine.UI;

/// <summary>Runs the layout of one part of the interface at once, instead of waiting for the frame's layout pass.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="layoutRoot"/> and everything active below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        UILayout.Update(layoutRoot.gameObject);
    }
}
