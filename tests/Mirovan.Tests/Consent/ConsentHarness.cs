using Mirovan.Consent;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using Mirovan.Server;
using Mirovan.Tests.Foundation;
using Mirovan.Tests.Server;
using VLCore.UI;
using VLGameSettings.GameSettings;
using GDPR = Mirovan.Consent.GDPR;

namespace Mirovan.Tests.Consent;

/// <summary>
/// The SDK started with the game's consent asset and the consent and rate popup templates, on a device
/// in the given <c>region</c> with the given <c>advertisingId</c>. Requests handed to the
/// server client after the start are recorded in <see cref="Requests"/>; the can-track events are noted
/// with the game time at which they came.
/// </summary>
internal sealed class ConsentHarness : IDisposable
{
    public const float FRAME = 1f / 60f;

    private readonly SdkHarness m_sdk;

    public ConsentHarness(string region = "DE", string? advertisingId = null, Action<GameSettings>? settings = null,
        bool withTemplates = true)
    {
        m_sdk = new SdkHarness(configure: bootstrap =>
        {
            GDPREvents.GDPRCanTrackEvent += canTrack => CanTrack.Add((Time.time, canTrack));
            GDPREvents.DelayedGDPRCanTrackEvent += canTrack => DelayedCanTrack.Add((Time.time, canTrack));
            ConsentTemplates.Register();
            DeviceServices.Current!.Locale.Region = region;
            if (advertisingId != null)
            {
                VendorServices.current.advertisingIdentifier.advertisingId = advertisingId;
            }

            GDPRInterface gdpr = bootstrap.m_gdprInterface!;
            gdpr.m_gdprData = ConsentTemplates.BuildGDPRData();
            gdpr.m_prefabGDPR = withTemplates ? Resources.Load<GameObject>(ConsentTemplates.GDPR_POPUP_PATH) : null;
            bootstrap.m_ratingInterface!.m_prefabRatingPopUp =
                withTemplates ? Resources.Load<GameObject>(ConsentTemplates.RATE_POPUP_PATH) : null;
        }, shippedResources: true);
        settings?.Invoke(Settings);
        ServerRequests.Set(Requests);
    }

    public GameHost Host => m_sdk.Host;

    public GDPRManager Manager => m_sdk.Bootstrap.m_gdprManager!;

    public RatingsManager Ratings => m_sdk.Bootstrap.m_ratingsManager!;

    public GameSettings Settings => Corvane.GameSettings!.GetGameSettings()!;

    public RecordingServerRequests Requests { get; } = new();

    public List<(float Time, bool CanTrack)> CanTrack { get; } = [];

    public List<(float Time, bool CanTrack)> DelayedCanTrack { get; } = [];

    public EngineUsageAnalytics EngineSwitches => VendorServices.current.usageAnalytics;

    public IReadOnlyList<string> OpenedUrls => DeviceServices.Current!.Urls.Opened;

    /// <summary>The consent uploads recorded, each as (consent id, status, device time).</summary>
    public List<(string Id, string Status, long Time)> Uploads => Requests.Calls
        .Where(c => c.Request.endpoint == GDPR.ENDPOINT && c.Request.action == GDPR.ACTION_CONSENT)
        .SelectMany(c => ((System.Collections.IList)c.Request.requestData.args[GDPR.CONSENT_LIST]!).Cast<System.Collections.Hashtable>())
        .Select(e => ((string)e["consent_id"]!, (string)e["status"]!, Convert.ToInt64(e["device_time"], System.Globalization.CultureInfo.InvariantCulture)))
        .ToList();

    public string Version => ConsentTemplates.CONSENT_VERSION;

    /// <summary>The parameters of the named analytics events called <paramref name="name"/>, in order.</summary>
    public List<List<KeyValuePair<string, object>>> Named(string name) => m_sdk.Bootstrap.Named(name);

    /// <summary>Shows the consent popup now, as the manager does when it is due.</summary>
    public PopUpGDPR ShowConsentPopUp()
    {
        Settings.gdpr!.enabled = true;
        Manager.CheckGPDR();
        return Find<PopUpGDPR>() ?? throw new InvalidOperationException("The consent popup did not show");
    }

    public T? Find<T>()
        where T : Component => EngineObject.FindObjectOfType<T>();

    /// <summary>Steps frames until the loading screen has closed.</summary>
    public void RunUntilLoaded()
    {
        bool closed = false;
        VLLoadEvents.LoadScreenClosedEvent += () => closed = true;
        Host.Await("the loading screen to close", 10f, () => closed);
    }

    /// <summary>Steps <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        for (int i = 0; i < System.Math.Round(seconds / FRAME); i++)
        {
            Host.Step();
        }
    }

    public void Dispose() => m_sdk.Dispose();
}
