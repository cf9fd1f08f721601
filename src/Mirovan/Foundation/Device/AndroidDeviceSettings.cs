using Mirovan.Foundation;

namespace VLCore.Utils;

/// <summary>The device's facts on Android, from the maker's plugin class "DeviceLocation".</summary>
public class AndroidDeviceSettings : DeviceSettings
{
    public const string DEVICE_LOCATION_CLASS = "com.vuradodezizezi.devicesettings.DeviceLocation";

    public override bool HasStoragePermission() =>
        DeviceAccess.CallPlugin<bool>(DEVICE_LOCATION_CLASS, "CheckWriteExternalPermission");

    public override void RequestStoragePermision(string title, string body, string okay) =>
        DeviceAccess.CallPlugin(DEVICE_LOCATION_CLASS, "RequestWriteExternalStoragePermission", title, body, okay);

    public override string GetRegion() =>
        DeviceAccess.CallPlugin<string>(DEVICE_LOCATION_CLASS, "GetCountry") ?? string.Empty;
}
