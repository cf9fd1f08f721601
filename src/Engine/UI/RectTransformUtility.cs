using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>
/// Conversions between screen pixels and rectangles. The camera argument is for camera-space and world-space
/// canvases; screen-space canvases are laid out in pixels, so for them (and with no camera) a screen point is
/// the world point on the rectangle's plane straight behind it.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under <paramref name="screenPoint"/>, in the rectangle's local
    /// space (relative to its pivot); false when the plane is edge-on to the screen.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Component? cam, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out Vector3 world))
        {
            localPoint = default;
            return false;
        }

        Vector3 local = rect.transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.x, local.y);
        return true;
    }

    /// <summary>The world point of <paramref name="rect"/>'s plane under <paramref name="screenPoint"/>.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Component? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        _ = cam;
        rect.Resolve();
        Transform t = rect.transform;
        Vector3 origin = t.position;
        Vector3 normal = t.rotation * Vector3.forward;
        if (MathF.Abs(normal.z) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }

        float z = origin.z - (((normal.x * (screenPoint.x - origin.x)) + (normal.y * (screenPoint.y - origin.y))) / normal.z);
        worldPoint = new Vector3(screenPoint.x, screenPoint.y, z);
        return true;
    }

    /// <summary>Whether <paramref name="screenPoint"/> lies inside <paramref name="rect"/>.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Component? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out Vector2 local) && rect.rect.Contains(local);

    /// <summary>The screen pixel of a world point of a screen-space canvas.</summary>
    public static Vector2 WorldToScreenPoint(Component? cam, Vector3 worldPoint)
    {
        _ = cam;
        return new Vector2(worldPoint.x, worldPoint.y);
    }

    /// <summary>The rectangle's area on the screen in pixels (the bounds of its four corners).</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (Vector3 c in corners)
        {
            xMin = MathF.Min(xMin, c.x);
            yMin = MathF.Min(yMin, c.y);
            xMax = MathF.Max(xMax, c.x);
            yMax = MathF.Max(yMax, c.y);
        }

        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
