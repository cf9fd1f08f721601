using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>
/// The event "player_created", sent once the backend registered the player: the device's facts, the
/// player's country and segments, and the screen's diagonal with the device type it implies.
/// </summary>
public class PlayerCreatedSchema : ClosedSchema
{
    public const string PLATFORM = "android";

    /// <summary>Screens with a longer diagonal than this, in inches, are tablets.</summary>
    public const float TABLET_MIN_DIAGONAL_INCHES = 6.75f;

    public PlayerCreatedSchema(string? countryCode, string[]? segmentIDs)
        : base("player_created")
    {
        DeviceInfo? device = DeviceServices.Current?.Info;
        float dpi = DeviceScreen.dpi;
        int width = DeviceScreen.width;
        int height = DeviceScreen.height;
        SetDictValue<P.GameDevicePlatform>(PLATFORM);
        SetDictValue<P.GameDeviceVersion>(VLCore.Utils.Application.GetApplicationVersion());
        SetDictValue<P.GameDeviceModel>(device?.DeviceModel);
        SetDictValue<P.GameDeviceOS>(device?.OperatingSystem);
        SetDictValue<P.GameDeviceScreenDPI>(dpi);
        SetDictValue<P.GameDeviceScreenHeight>(height);
        SetDictValue<P.GameDeviceScreenWidth>(width);
        SetDictValue<P.GameDeviceSystemMemory>(device?.SystemMemorySize ?? 0);
        SetDictValue<P.GameDeviceProcessorType>(device?.ProcessorType);
        SetDictValueWhenNotEmpty<P.GameDeviceCountry>(countryCode);
        SetDictValue<P.GameSegmentId>(segmentIDs == null ? string.Empty : string.Join(",", segmentIDs));
        float diagonal = ScreenDiagonalInches(width, height, dpi);
        SetDictValue<P.GameDeviceScreenSize>(diagonal);
        SetDictValue<P.GameDeviceType>(diagonal > TABLET_MIN_DIAGONAL_INCHES ? "TABLET" : "MOBILE");
    }

    /// <summary>The screen's diagonal in inches; 0 when the density is unknown (0).</summary>
    public static float ScreenDiagonalInches(int width, int height, float dpi) =>
        dpi == 0f ? 0f : MathF.Sqrt(((float)width * width) + ((float)height * height)) / dpi;
}
