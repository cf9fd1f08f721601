using Mirovan.Engine.Device;

namespace Mirovan.Foundation;

/// <summary>The SDK's way to the current device; every answer has a safe value when no device is running.</summary>
internal static class DeviceAccess
{
    public static DeviceServices? Services => DeviceServices.Current;

    /// <summary>True when the internet is reachable by carrier data or a local network.</summary>
    public static bool IsInternetReachable() => Services?.Reachability.IsReachable ?? false;

    public static bool HasPermission(string permission) => Services?.Permissions.HasPermission(permission) ?? false;

    public static void RequestPermission(string permission) => Services?.Permissions.RequestPermission(permission);

    public static T? CallPlugin<T>(string className, string method, params object?[] args) =>
        Services is { } services ? services.AndroidPlugins.CallStatic<T>(className, method, args) : default;

    public static void CallPlugin(string className, string method, params object?[] args) =>
        Services?.AndroidPlugins.CallStatic(className, method, args);
}
