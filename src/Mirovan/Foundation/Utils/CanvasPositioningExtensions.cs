using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;

namespace Mirovan.Foundation;

/// <summary>
/// Points of the world, the viewport or the screen as positions on a canvas, relative to its centre in its own
/// units, and a random point of the world that the main camera sees.
/// </summary>
public static class CanvasPositioningExtensions
{
    /// <summary>(viewport - 0.5) scaled by the canvas rectangle's width and height; z 0.</summary>
    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition)
    {
        Rect area = RectTransform.Of(canvas.gameObject).rect;
        return new Vector3((viewportPosition.x - 0.5f) * area.width, (viewportPosition.y - 0.5f) * area.height, 0f);
    }

    /// <summary>A screen point in pixels as a canvas position.</summary>
    public static Vector3 ScreenToCanvasPosition(this Canvas canvas, Vector3 screenPosition) =>
        canvas.ViewportToCanvasPosition(new Vector3(screenPosition.x / DeviceScreen.width, screenPosition.y / DeviceScreen.height, 0f));

    /// <summary>
    /// A world point as seen by <paramref name="camera"/> (the main camera when none is given or it is gone) as
    /// a canvas position; the viewport's centre without any camera.
    /// </summary>
    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        Camera? seeing = EngineObject.Exists(camera) ? camera : Camera.main;
        Vector3 viewport = seeing is not null ? seeing.WorldToViewportPoint(worldPosition) : new Vector3(0.5f, 0.5f, 0f);
        return canvas.ViewportToCanvasPosition(viewport);
    }

    /// <summary>
    /// The world point of the main camera at a uniformly random viewport position, at viewport depth 0, with its
    /// z replaced by <paramref name="zPos"/>; (0, 0, zPos) without a main camera.
    /// </summary>
    public static Vector3 GetRandomVisableWorldPoint(float zPos = 0f)
    {
        var viewport = new Vector3(SharedRandom.value, SharedRandom.value, 0f);
        Camera? main = Camera.main;
        Vector3 point = main is not null ? main.ViewportToWorldPoint(viewport) : Vector3.zero;
        point.z = zPos;
        return point;
    }
}
