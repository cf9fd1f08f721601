namespace Mirovan.Engine.Device;

/// <summary>
/// The maker's Android plugin classes as this device has them installed: their default answers
/// follow the device's locale and permissions, and tests may replace any of them.
/// </summary>
internal static class MakerAndroidPlugins
{
    public const string DeviceLocation = "com.vuradodezizezi.devicesettings.DeviceLocation";

    public static void Install(AndroidPluginBridge bridge, DeviceLocale locale, DevicePermissions permissions)
    {
        bridge.SetStaticAnswer(DeviceLocation, "GetCountry", _ => locale.Region);
        bridge.SetStaticAnswer(DeviceLocation, "GetLanguageCode", _ => locale.CultureName);
        bridge.SetStaticAnswer(DeviceLocation, "GetNumKeyboards", _ => 1);
        bridge.SetStaticAnswer(DeviceLocation, "GetKeyboardLanguage", _ => locale.CultureName.Replace('-', '_'));
        bridge.SetStaticAnswer(
            DeviceLocation,
            "CheckWriteExternalPermission",
            _ => permissions.HasPermission(DevicePermissions.WriteExternalStorage));
        bridge.SetStaticAnswer(
            DeviceLocation,
            "RequestWriteExternalStoragePermission",
            _ =>
            {
                permissions.RequestPermission(DevicePermissions.WriteExternalStorage);
                return null;
            });
    }
}
