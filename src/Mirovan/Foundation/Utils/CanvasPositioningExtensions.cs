using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Foundation;

/// <summary>Points of the viewport or the screen as positions on a canvas, relative to its centre in its own units.</summary>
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
}
