using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>The layout arithmetic of rectangles placed by anchors, pivot and offsets inside a parent rectangle.</summary>
internal static class RectLayout
{
    /// <summary>The size of a rectangle: the span between its anchors in the parent, plus <paramref name="sizeDelta"/>.</summary>
    public static Vector2 Size(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta) =>
        Vector2.Scale(parentSize, anchorMax - anchorMin) + sizeDelta;

    /// <summary>The rectangle in its own space, relative to its pivot.</summary>
    public static Rect LocalRect(Vector2 size, Vector2 pivot) => new(-Vector2.Scale(pivot, size), size);

    /// <summary>
    /// The point in the parent's space that the anchored position is measured from: the anchors' span
    /// interpolated by the pivot.
    /// </summary>
    public static Vector2 AnchorReference(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        Vector2 span = anchorMax - anchorMin;
        Vector2 t = anchorMin + Vector2.Scale(span, pivot);
        return parentRect.position + Vector2.Scale(parentRect.size, t);
    }

    /// <summary>The lower-left corner offset from the lower-left anchor.</summary>
    public static Vector2 OffsetMin(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) =>
        anchoredPosition - Vector2.Scale(sizeDelta, pivot);

    /// <summary>The upper-right corner offset from the upper-right anchor.</summary>
    public static Vector2 OffsetMax(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) =>
        anchoredPosition + Vector2.Scale(sizeDelta, Vector2.one - pivot);

    /// <summary>Anchored position and size delta that put the two corners at the given offsets.</summary>
    public static (Vector2 anchoredPosition, Vector2 sizeDelta) FromOffsets(Vector2 offsetMin, Vector2 offsetMax, Vector2 pivot)
    {
        Vector2 sizeDelta = offsetMax - offsetMin;
        return (offsetMin + Vector2.Scale(sizeDelta, pivot), sizeDelta);
    }

    /// <summary>
    /// The factor from canvas units to pixels of a canvas scaled with the screen size: width and height ratios
    /// blended on a logarithmic scale by <paramref name="match"/> (0 = width, 1 = height), or the smaller (expand)
    /// or larger (shrink) of the two.
    /// </summary>
    public static float ScreenSizeScale(Vector2 screen, Vector2 reference, CanvasScaler.ScreenMatchMode mode, float match)
    {
        if (reference.x <= 0f || reference.y <= 0f || screen.x <= 0f || screen.y <= 0f)
        {
            return 1f;
        }

        float rx = screen.x / reference.x;
        float ry = screen.y / reference.y;
        return mode switch
        {
            CanvasScaler.ScreenMatchMode.Expand => MathF.Min(rx, ry),
            CanvasScaler.ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, MathX.LerpUnclamped(MathF.Log2(rx), MathF.Log2(ry), MathX.Clamp01(match))),
        };
    }
}
