using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// A camera (state only): a perspective (or orthographic) projection from its transform, rendering into
/// the part <see cref="rect"/> of the display. Converts between world points, viewport points (0..1 over
/// its rectangle, z the distance along its view) and screen points (pixels of the display, origin at the
/// bottom left). Its aspect follows its rectangle on the display unless set.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float? m_aspect;
    private Rect m_rect = new(0f, 0f, 1f, 1f);

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public static Camera? main => FindObjectsOfType<Camera>().FirstOrDefault(c => c.isActiveAndEnabled && c.CompareTag(MainCameraTag));

    /// <summary>Every enabled camera.</summary>
    public static Camera[] allCameras => [.. FindObjectsOfType<Camera>().Where(c => c.isActiveAndEnabled)];

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Drawing order among cameras.</summary>
    public float depth { get; set; }

    /// <summary>The part of the display the camera draws into, in fractions (x, y, width, height).</summary>
    public Rect rect
    {
        get => m_rect;
        set => m_rect = new Rect(MathX.Clamp01(value.x), MathX.Clamp01(value.y), MathX.Clamp01(value.width), MathX.Clamp01(value.height));
    }

    /// <summary>The rectangle in display pixels.</summary>
    public Rect pixelRect => new(m_rect.x * DeviceScreen.width, m_rect.y * DeviceScreen.height, m_rect.width * DeviceScreen.width, m_rect.height * DeviceScreen.height);

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height: the pixel rectangle's unless set.</summary>
    public float aspect
    {
        get
        {
            if (m_aspect is float fixedAspect)
            {
                return fixedAspect;
            }

            Rect pixels = pixelRect;
            return pixels.height > 0f ? pixels.width / pixels.height : 1f;
        }

        set => m_aspect = value > 0f && float.IsFinite(value) ? value : null;
    }

    /// <summary>Lets the aspect follow the rectangle again.</summary>
    public void ResetAspect() => m_aspect = null;

    public Vector3 WorldToViewportPoint(Vector3 position) => Projection().WorldToViewport(position);

    public Vector3 ViewportToWorldPoint(Vector3 position) => Projection().ViewportToWorld(position);

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        Rect pixels = pixelRect;
        return new Vector3(pixels.x + (position.x * pixels.width), pixels.y + (position.y * pixels.height), position.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        Rect pixels = pixelRect;
        return new Vector3(
            pixels.width > 0f ? (position.x - pixels.x) / pixels.width : 0f,
            pixels.height > 0f ? (position.y - pixels.y) / pixels.height : 0f,
            position.z);
    }

    public Ray ViewportPointToRay(Vector3 position) => Projection().ViewportPointToRay(new Vector2(position.x, position.y));

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    private CameraProjection Projection() =>
        new(transform.position, transform.rotation, fieldOfView, aspect, orthographic, orthographicSize, nearClipPlane);
}
