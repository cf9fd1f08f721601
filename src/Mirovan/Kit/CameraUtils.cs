using Mirovan.Engine.UI;

namespace VLGameplay;

/// <summary>Screen shape tests.</summary>
public static class CameraUtils
{
    /// <summary>Height over width of the tallest screen that still counts as standard.</summary>
    public const float STANDARD_ASPECT = 1.8f;

    /// <summary>True on tall screens: height over width above <see cref="STANDARD_ASPECT"/> (exactly 1.8 is not).</summary>
    public static bool PlayingOnLargeDevice() => DeviceScreen.width > 0 && (float)DeviceScreen.height / DeviceScreen.width > STANDARD_ASPECT;
}
