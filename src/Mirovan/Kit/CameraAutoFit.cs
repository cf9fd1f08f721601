using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;

namespace VLGameplay;

/// <summary>
/// Letterboxes its camera to the design aspect on its first frame: bars above and below on narrower
/// screens, left and right on wider ones.
/// </summary>
public class CameraAutoFit : Behaviour
{
    /// <summary>The design aspect, width over height.</summary>
    public const float TARGET_ASPECT = 0.56097174f;

    /// <summary>The viewport that fits <see cref="TARGET_ASPECT"/> into a screen of the given size in pixels.</summary>
    public static Rect FitViewport(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return new Rect(0f, 0f, 1f, 1f);
        }

        float a = ((float)width / height) / TARGET_ASPECT;
        return a < 1f
            ? new Rect(0f, (1f - a) * 0.5f, 1f, a)
            : new Rect((1f - (1f / a)) * 0.5f, 0f, 1f / a, 1f);
    }

    protected override void Start()
    {
        base.Start();
        Camera? camera = GetComponent<Camera>();
        if (camera == null)
        {
            Log.Warning($"\"{name}\" fits a camera's viewport but has no camera; nothing is fitted");
            return;
        }

        camera.rect = FitViewport(DeviceScreen.width, DeviceScreen.height);
    }
}
