namespace Mirovan.Engine.Device;

/// <summary>The device's internet reachability, set by tests (reachable over the local network by default).</summary>
public sealed class DeviceReachability
{
    private volatile NetworkReachability _internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;

    public NetworkReachability InternetReachability
    {
        get => _internetReachability;
        set => _internetReachability = value;
    }

    public bool IsReachable => _internetReachability != NetworkReachability.NotReachable;
}
