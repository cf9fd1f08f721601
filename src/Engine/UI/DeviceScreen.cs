using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>
/// The device's display: its size in pixels and its safe area (the part not covered by notches and home
/// indicators), both settable by tests. A phone in portrait, 1080 × 1920 with no unsafe bands, until set.
/// </summary>
public static class DeviceScreen
{
    public const int DEFAULT_WIDTH = 1080;
    public const int DEFAULT_HEIGHT = 1920;
    public const float DEFAULT_DPI = 440f;

    private static Rect? s_safeArea;

    static DeviceScreen() => Core.StaticState.Register(Reset);

    /// <summary>Width in pixels.</summary>
    public static int width { get; private set; } = DEFAULT_WIDTH;

    /// <summary>Height in pixels.</summary>
    public static int height { get; private set; } = DEFAULT_HEIGHT;

    /// <summary>Pixel density, dots per inch.</summary>
    public static float dpi { get; set; } = DEFAULT_DPI;

    /// <summary>Rises by one whenever the size or the safe area changes.</summary>
    public static int version { get; private set; }

    /// <summary>The size as a vector (width, height).</summary>
    public static Vector2 size => new(width, height);

    /// <summary>The safe area in pixels (origin bottom left); the whole screen unless one was set.</summary>
    public static Rect safeArea
    {
        get => s_safeArea ?? new Rect(0f, 0f, width, height);
        set
        {
            s_safeArea = value;
            version++;
        }
    }

    /// <summary>Sets the size in pixels; a safe area set before stays as it was set.</summary>
    public static void SetResolution(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegative(newHeight);
        width = newWidth;
        height = newHeight;
        version++;
    }

    /// <summary>Makes the safe area the whole screen again.</summary>
    public static void ClearSafeArea()
    {
        s_safeArea = null;
        version++;
    }

    private static void Reset()
    {
        width = DEFAULT_WIDTH;
        height = DEFAULT_HEIGHT;
        dpi = DEFAULT_DPI;
        s_safeArea = null;
        version++;
    }
}
