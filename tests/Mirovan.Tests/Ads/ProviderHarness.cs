/*
 * Gives the ad provider tests a running host, a provider and one ordered record of what the
 * provider causes. The constructor puts the recorders for schemas, uploads and hub reports in
 * place before it initialises the provider, so reports from the start-up are caught too. From then
 * on each host frame runs the ticker, which ticks the provider, and the results collect in
 * Journal, Schemas and Uploads. Dispose takes the upload recorder out of its static place again.
 */
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using Mirovan.Server;
using VLAds.Ads;
using VLServer.Server;

namespace Mirovan.Tests.Ads;

/// <summary>
/// A game host with the mediated ad provider started on the ad-mediation stand-in and ticked every frame
/// with the unscaled frame time. Schema events, impression uploads, early-impression events and the
/// provider hub's reports all go into one <see cref="Journal"/>, in the order they happen.
/// </summary>
internal sealed class ProviderHarness : TestHost
{
    public const float FRAME = 1f / 60f;

    /// <summary>
    /// The three switches choose which kinds of ad the provider is asked to deal with. The script
    /// can prepare the mediation SDK before the provider meets it.
    /// </summary>
    public ProviderHarness(bool interstitials = true, bool rewarded = true, bool banners = true, int initialiseAfterFrames = 1,
        Action<AdMediationSdk>? script = null)
        : base("mirovan-ads")
    {
        // The host must run first: the SDK prepared below is taken from the current vendor
        // services, and the game object belongs to the host's world.
        Start();
        Corvane.InitialiseAnalyticsCorvane(new AnalyticsHandler(), new SchemaRecorder(this));
        ServerRequests.Set(new UploadRecorder(this));
        MediatedAdEvents.EarlyImpression += data => Journal.Add("early " + data.GetAdUniqueID());
        SubscribeHub();
        Sdk.initialiseAfterFrames = initialiseAfterFrames;
        script?.Invoke(Sdk);
        Provider = new AdsProviderMediated();
        var owner = new GameObject("AdsManager");
        // The ticker gets its provider before Init, but ticks nothing until a test steps the host.
        owner.AddComponent<ProviderTicker>().provider = Provider;
        Provider.Init(owner);
        if (interstitials)
        {
            Provider.DealInterstial();
        }

        if (rewarded)
        {
            Provider.DealRewards();
        }

        if (banners)
        {
            Provider.DealBanners();
        }
    }

    /// <summary>
    /// Looked up on each access, so it follows the current vendor services and is not kept from the
    /// constructor.
    /// </summary>
    public AdMediationSdk Sdk => VendorServices.current.adMediation;

    public AdsProviderMediated Provider { get; }

    /// <summary>"schema NAME", "upload ENDPOINT", "early ID" and the hub's reports by event name, in order.</summary>
    public List<string> Journal { get; } = [];

    public List<BaseSchema> Schemas { get; } = [];

    public List<Request> Uploads { get; } = [];

    /// <summary>
    /// The data are read when a test asks, from the schema objects kept since they were logged.
    /// </summary>
    public List<Dictionary<string, object>> SchemasNamed(string name) =>
        [.. Schemas.Where(s => s.EventName == name).Select(s => s.GetDataDictionary())];

    /// <summary>
    /// The hub's entries begin with "On", while the others begin with "schema", "upload" or
    /// "early", so the prefix alone separates them.
    /// </summary>
    public List<string> Hub => [.. Journal.Where(e => e.StartsWith("On", StringComparison.Ordinal))];

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public void RunUntil(Func<bool> condition, float budgetSeconds, string what) => Await(what, budgetSeconds, condition);

    protected override void Dispose(bool disposing)
    {
        ServerRequests.Set(null);
        base.Dispose(disposing);
    }

    protected override GameHost Launch() => new(new GameHostOptions { DataFolder = Folder, FrameLength = FRAME });

    /// <summary>
    /// Where a report carries a value, it follows the event name after a space. A failed rewarded
    /// show is noted by name only, without its code and error.
    /// </summary>
    private void SubscribeHub()
    {
        AdsProviderBase.OnInterstitialAdReadyEvent += () => Journal.Add("OnInterstitialAdReady");
        AdsProviderBase.OnInterstitialAdLoadFailedEvent += e => Journal.Add("OnInterstitialAdLoadFailed " + e);
        AdsProviderBase.OnInterstitialAdStartedEvent += () => Journal.Add("OnInterstitialAdStarted");
        AdsProviderBase.OnInterstitialAdShowSucceededEvent += () => Journal.Add("OnInterstitialAdShowSucceeded");
        AdsProviderBase.OnInterstitialAdClickedEvent += () => Journal.Add("OnInterstitialAdClicked");
        AdsProviderBase.OnInterstitialAdFinishedEvent += unit => Journal.Add("OnInterstitialAdFinished " + unit);
        AdsProviderBase.OnRewardedVideoAdStartedEvent += () => Journal.Add("OnRewardedVideoAdStarted");
        AdsProviderBase.OnRewardedVideoAdRewardedEvent += p => Journal.Add("OnRewardedVideoAdRewarded " + p);
        AdsProviderBase.OnRewardedVideoAdSkippedEvent += () => Journal.Add("OnRewardedVideoAdSkipped");
        AdsProviderBase.OnRewardedVideoAdClickedEvent += p => Journal.Add("OnRewardedVideoAdClicked " + p);
        AdsProviderBase.OnRewardedVideoAdShowFailedEvent += (code, e) => Journal.Add("OnRewardedVideoAdShowFailed");
        AdsProviderBase.OnBannerAdLoadedEvent += () => Journal.Add("OnBannerAdLoaded");
        AdsProviderBase.OnBannerAdLoadFailedEvent += e => Journal.Add("OnBannerAdLoadFailed " + e);
        AdsProviderBase.OnBannerAdClickedEvent += () => Journal.Add("OnBannerAdClicked");
        AdsProviderBase.OnBannerAdScreenPresentedEvent += () => Journal.Add("OnBannerAdScreenPresented");
        AdsProviderBase.OnBannerAdScreenDismissedEvent += () => Journal.Add("OnBannerAdScreenDismissed");
    }

    private sealed class ProviderTicker : Behaviour
    {
        public AdsProviderBase? provider;

        /// <summary>
        /// Unscaled time keeps the provider's timers going when a test stops the game's time.
        /// </summary>
        protected override void Update() => provider?.Tick(Time.unscaledDeltaTime);
    }

    private sealed class SchemaRecorder(ProviderHarness harness) : AnalyticsManager
    {
        /// <summary>
        /// Only records: the base method is not called, so the event goes no further.
        /// </summary>
        public override void LogEvent(BaseSchema schema)
        {
            harness.Schemas.Add(schema);
            harness.Journal.Add("schema " + schema.EventName);
        }
    }

    private sealed class UploadRecorder(ProviderHarness harness) : IServerRequests
    {
        /// <summary>
        /// The callbacks are never run, so each upload stays unanswered. The request is added
        /// before the key is made, so the first key is "key1", the second "key2".
        /// </summary>
        public string? Queue(Request request, string? groupId, RequestCallbacks callbacks, long cacheTimeout,
            float responseTimeout)
        {
            harness.Uploads.Add(request);
            harness.Journal.Add("upload " + request.endpoint);
            return "key" + harness.Uploads.Count;
        }

        /// <summary>
        /// Every key except null counts as still queued, which fits uploads that get no answer.
        /// </summary>
        public bool IsRequestQueued(string? key) => key != null;
    }
}
