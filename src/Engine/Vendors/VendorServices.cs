using Mirovan.Engine.Core;

namespace Mirovan.Engine.Vendors;

/// <summary>
/// The small vendor stand-ins of one host: the local-notification plug-in, the engine's usage-analytics
/// switches, the advertising-identifier request, Android haptic feedback, and the product-analytics and
/// social-network SDKs, the install-attribution SDK and the ad-mediation SDK. Each records what it was
/// asked and is scriptable by tests. Made on first use; every new host starts with fresh ones.
/// </summary>
public sealed class VendorServices : IHostSystem
{
    /// <summary>The current host's stand-ins (added to it when missing).</summary>
    /// <exception cref="InvalidOperationException">No host is running.</exception>
    public static VendorServices current
    {
        get
        {
            GameHost host = GameHost.Current ?? throw new InvalidOperationException("The vendor stand-ins need a running GameHost.");
            return host.GetSystem<VendorServices>() ?? host.AddSystem(new VendorServices());
        }
    }

    public LocalNotifications localNotifications { get; } = new();

    public EngineUsageAnalytics usageAnalytics { get; } = new();

    public AdvertisingIdentifier advertisingIdentifier { get; } = new();

    public AndroidHapticFeedback hapticFeedback { get; } = new();

    public ProductAnalyticsSdk productAnalytics { get; } = new();

    public SocialNetworkSdk socialNetwork { get; } = new();

    public AttributionSdk attribution { get; } = new();

    public AdMediationSdk adMediation { get; } = new();

    void IHostSystem.BeginFrame()
    {
        advertisingIdentifier.DeliverDue();
        productAnalytics.AdvanceFrame();
        socialNetwork.AdvanceFrame();
        adMediation.AdvanceFrame(Time.unscaledDeltaTime);
    }
}
