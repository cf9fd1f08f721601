namespace VLCore.Network;

/// <summary>The device's connection: offline when the internet is not reachable at all.</summary>
public class NetworkSettings
{
    public virtual bool IsAirplaneMode() => !Mirovan.Foundation.DeviceAccess.IsInternetReachable();
}
