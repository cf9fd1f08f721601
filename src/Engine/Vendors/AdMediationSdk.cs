using System.Globalization;
using System.Text.Json.Nodes;

namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for the ad-mediation SDK: initialised with an ad unit id and its mediated networks, it loads,
/// shows and destroys interstitials, rewarded videos and banners, keeps the partner consent and reports
/// every step, with the impression data of each loaded ad, on the main thread at the start of a frame.
/// What each kind of ad does is scripted per kind (<see cref="Script"/>): fill or fail after a latency,
/// show then reward and close, close without reward, fail to play, hang, expire. Every call is recorded by
/// its method name; calls before the SDK is initialised are refused and counted. The initialisation
/// completes one frame after it is asked for unless a test scripts otherwise.
/// </summary>
public sealed class AdMediationSdk : ScriptedVendorSdk
{
    private readonly Dictionary<AdFormat, AdScript> m_scripts = new()
    {
        [AdFormat.Interstitial] = new AdScript(),
        [AdFormat.RewardedVideo] = new AdScript(),
        [AdFormat.Banner] = new AdScript(),
    };

    private readonly Dictionary<AdFormat, Slot> m_slots = new()
    {
        [AdFormat.Interstitial] = new Slot(),
        [AdFormat.RewardedVideo] = new Slot(),
        [AdFormat.Banner] = new Slot(),
    };

    private readonly List<(double Due, long Order, Action Report)> m_timeline = [];
    private readonly List<string> m_pluginUnits = [];
    private double m_now;
    private long m_order;
    private int m_impressions;

    public AdMediationSdk()
    {
        initialiseAfterFrames = 1;
    }

    public event Action<string>? SdkInitialized;

    public event Action<string, AdImpressionData>? ImpressionTracked;

    public event Action<string>? InterstitialLoaded;

    public event Action<string, string>? InterstitialFailed;

    public event Action<string>? InterstitialShown;

    public event Action<string>? InterstitialClicked;

    public event Action<string>? InterstitialDismissed;

    public event Action<string>? InterstitialExpired;

    public event Action<string, AdImpressionData>? InterstitialImpressionDataLoaded;

    public event Action<string>? RewardedVideoLoaded;

    public event Action<string, string>? RewardedVideoLoadFailed;

    public event Action<string>? RewardedVideoShown;

    public event Action<string>? RewardedVideoClicked;

    /// <summary>The ad unit id, the reward's label and its amount.</summary>
    public event Action<string, string, float>? RewardedVideoReceivedReward;

    public event Action<string>? RewardedVideoClosed;

    public event Action<string, string>? RewardedVideoFailedToPlay;

    public event Action<string>? RewardedVideoExpired;

    public event Action<string, AdImpressionData>? RewardedVideoImpressionDataLoaded;

    /// <summary>The ad unit id and the banner's height.</summary>
    public event Action<string, int>? BannerLoaded;

    public event Action<string, string>? BannerFailed;

    public event Action<string>? BannerClicked;

    public event Action<string>? BannerExpanded;

    public event Action<string>? BannerCollapsed;

    /// <summary>The configuration of the first initialisation; none before it.</summary>
    public AdMediationConfiguration? configuration { get; private set; }

    public bool locationSupportEnabled { get; private set; } = true;

    /// <summary>The partner consent as last granted (true) or revoked (false); none until either.</summary>
    public bool? partnerConsent { get; private set; }

    /// <summary>The ad unit ids whose plug-ins were loaded, in order.</summary>
    public IReadOnlyList<string> pluginUnits => m_pluginUnits;

    /// <summary>The app version written into the impression data.</summary>
    public string appVersion { get; set; } = "1.0";

    /// <summary>Where the banner is drawn (or was last asked for).</summary>
    public BannerScreenPosition bannerPosition { get; private set; } = BannerScreenPosition.BottomCenter;

    public BannerAdSize bannerSize { get; private set; }

    /// <summary>The script of one kind of ad; change it at any time, it applies from the next request or show.</summary>
    public AdScript Script(AdFormat format) => m_scripts[format];

    /// <summary>Replaces the script of one kind of ad.</summary>
    public void SetScript(AdFormat format, AdScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        m_scripts[format] = script;
    }

    /// <summary>Load requests taken for the kind of ad so far.</summary>
    public int LoadRequests(AdFormat format) => m_slots[format].requests;

    /// <summary>Ads of the kind that went on screen so far.</summary>
    public int ShownCount(AdFormat format) => m_slots[format].shown;

    /// <summary>Whether an ad of the kind is loaded and waiting to be shown (for a banner: loaded and drawn).</summary>
    public bool IsLoaded(AdFormat format) => m_slots[format].state == SlotState.Ready;

    /// <summary>Whether a full-screen ad of the kind is on screen, or a banner is drawn.</summary>
    public bool IsShowing(AdFormat format) =>
        m_slots[format].state == (format == AdFormat.Banner ? SlotState.Ready : SlotState.Showing);

    /// <summary>Starts the SDK; a second call is recorded and changes nothing.</summary>
    public void InitializeSdk(AdMediationConfiguration adConfiguration)
    {
        ArgumentNullException.ThrowIfNull(adConfiguration);
        bool first = configuration == null;
        configuration ??= adConfiguration;
        BeginStart("InitializeSdk", first ? () => SdkInitialized?.Invoke(adConfiguration.adUnitId) : null);
    }

    /// <summary>Taken before the SDK is initialised too.</summary>
    public void DisableLocationSupport()
    {
        Record("DisableLocationSupport");
        locationSupportEnabled = false;
    }

    public void LoadPluginsForAdUnits(IReadOnlyList<string> adUnitIds)
    {
        ArgumentNullException.ThrowIfNull(adUnitIds);
        if (Accept("LoadPluginsForAdUnits"))
        {
            m_pluginUnits.AddRange(adUnitIds);
        }
    }

    public void GrantConsent()
    {
        if (Accept("GrantConsent"))
        {
            partnerConsent = true;
        }
    }

    public void RevokeConsent()
    {
        if (Accept("RevokeConsent"))
        {
            partnerConsent = false;
        }
    }

    /// <summary>Asks for an interstitial; a request while one is loading or loaded is recorded and ignored.</summary>
    public void RequestInterstitialAd(string adUnitId, string keywords = "")
    {
        if (Accept("RequestInterstitialAd"))
        {
            Load(AdFormat.Interstitial, adUnitId);
        }
    }

    /// <summary>Asks for a rewarded video; the latitude and longitude 99999 mean no location.</summary>
    public void RequestRewardedVideo(string adUnitId, string keywords = "", double latitude = 99999, double longitude = 99999)
    {
        if (Accept("RequestRewardedVideo"))
        {
            Load(AdFormat.RewardedVideo, adUnitId);
        }
    }

    /// <summary>Asks for a banner at a position; it is drawn once it has loaded.</summary>
    public void RequestBanner(string adUnitId, BannerScreenPosition position, BannerAdSize size)
    {
        if (!Accept("RequestBanner"))
        {
            return;
        }

        bannerPosition = position;
        bannerSize = size;
        Load(AdFormat.Banner, adUnitId);
    }

    /// <summary>Removes the banner of the unit, and forgets a banner request still loading.</summary>
    public void DestroyBanner(string adUnitId)
    {
        if (Accept("DestroyBanner"))
        {
            m_slots[AdFormat.Banner].Clear();
        }
    }

    public void ShowInterstitialAd(string adUnitId)
    {
        if (Accept("ShowInterstitialAd"))
        {
            Show(AdFormat.Interstitial, adUnitId);
        }
    }

    public void ShowRewardedVideo(string adUnitId, string? customData = null)
    {
        if (Accept("ShowRewardedVideo"))
        {
            Show(AdFormat.RewardedVideo, adUnitId);
        }
    }

    /// <summary>The player taps the ad of the kind on screen (a drawn banner); nothing when none is.</summary>
    public void Click(AdFormat format)
    {
        Slot slot = m_slots[format];
        if (!IsShowing(format))
        {
            return;
        }

        string unit = slot.adUnitId;
        switch (format)
        {
            case AdFormat.Interstitial:
                InterstitialClicked?.Invoke(unit);
                break;
            case AdFormat.RewardedVideo:
                RewardedVideoClicked?.Invoke(unit);
                break;
            default:
                BannerClicked?.Invoke(unit);
                break;
        }
    }

    /// <summary>The drawn banner opens its full-screen view (true) or closes it (false).</summary>
    public void ExpandBanner(bool expanded)
    {
        if (!IsShowing(AdFormat.Banner))
        {
            return;
        }

        string unit = m_slots[AdFormat.Banner].adUnitId;
        (expanded ? BannerExpanded : BannerCollapsed)?.Invoke(unit);
    }

    /// <summary>Counts real time and delivers the reports that are due, in the order they were scheduled.</summary>
    internal void AdvanceFrame(float unscaledSeconds)
    {
        AdvanceFrame();
        m_now += System.Math.Max(0f, unscaledSeconds);
        while (true)
        {
            int next = -1;
            for (int i = 0; i < m_timeline.Count; i++)
            {
                if (m_timeline[i].Due <= m_now && (next < 0 || m_timeline[i].Order < m_timeline[next].Order))
                {
                    next = i;
                }
            }

            if (next < 0)
            {
                return;
            }

            Action report = m_timeline[next].Report;
            m_timeline.RemoveAt(next);
            report();
        }
    }

    private void Load(AdFormat format, string adUnitId)
    {
        Slot slot = m_slots[format];
        if (slot.state is SlotState.Loading or SlotState.Ready or SlotState.Showing)
        {
            return;
        }

        AdScript script = m_scripts[format];
        slot.state = SlotState.Loading;
        slot.adUnitId = adUnitId ?? string.Empty;
        slot.requests++;
        int generation = ++slot.generation;
        After(script.loadLatency, () =>
        {
            if (slot.generation != generation)
            {
                return;
            }

            if (!script.fills)
            {
                slot.state = SlotState.Idle;
                ReportLoadFailed(format, slot.adUnitId, script.loadError);
                return;
            }

            slot.state = SlotState.Ready;
            slot.data = MakeImpression(format, slot.adUnitId, script);
            ReportLoaded(format, slot, script);
            if (script.expireAfter > 0f && format != AdFormat.Banner)
            {
                After(script.expireAfter, () =>
                {
                    if (slot.generation == generation && slot.state == SlotState.Ready)
                    {
                        slot.Clear();
                        (format == AdFormat.Interstitial ? InterstitialExpired : RewardedVideoExpired)?.Invoke(slot.adUnitId);
                    }
                });
            }
        });
    }

    private void ReportLoaded(AdFormat format, Slot slot, AdScript script)
    {
        string unit = slot.adUnitId;
        AdImpressionData data = slot.data!;
        switch (format)
        {
            case AdFormat.Interstitial:
                InterstitialLoaded?.Invoke(unit);
                if (script.sendsImpressionData)
                {
                    InterstitialImpressionDataLoaded?.Invoke(unit, data);
                }

                break;
            case AdFormat.RewardedVideo:
                RewardedVideoLoaded?.Invoke(unit);
                if (script.sendsImpressionData)
                {
                    RewardedVideoImpressionDataLoaded?.Invoke(unit, data);
                }

                break;
            default:
                slot.shown++;
                BannerLoaded?.Invoke(unit, bannerSize.height);
                ImpressionTracked?.Invoke(unit, data);
                break;
        }
    }

    private void ReportLoadFailed(AdFormat format, string unit, string error)
    {
        switch (format)
        {
            case AdFormat.Interstitial:
                InterstitialFailed?.Invoke(unit, error);
                break;
            case AdFormat.RewardedVideo:
                RewardedVideoLoadFailed?.Invoke(unit, error);
                break;
            default:
                BannerFailed?.Invoke(unit, error);
                break;
        }
    }

    private void Show(AdFormat format, string adUnitId)
    {
        Slot slot = m_slots[format];
        AdScript script = m_scripts[format];
        bool rewarded = format == AdFormat.RewardedVideo;
        if (slot.state != SlotState.Ready || script.showOutcome == AdShowOutcome.FailToPlay)
        {
            string error = slot.state == SlotState.Ready ? script.playError : "NO_AD_READY";
            if (slot.state == SlotState.Ready)
            {
                slot.Clear();
            }

            After(script.showLatency, () =>
            {
                if (rewarded)
                {
                    RewardedVideoFailedToPlay?.Invoke(adUnitId, error);
                }
                else
                {
                    InterstitialFailed?.Invoke(adUnitId, error);
                }
            });
            return;
        }

        slot.state = SlotState.Showing;
        int generation = ++slot.generation;
        AdImpressionData data = slot.data!;
        After(script.showLatency, () =>
        {
            slot.shown++;
            (rewarded ? RewardedVideoShown : InterstitialShown)?.Invoke(adUnitId);
            ImpressionTracked?.Invoke(adUnitId, data);
            if (script.showOutcome == AdShowOutcome.Hang)
            {
                return;
            }

            After(script.showLength, () =>
            {
                if (slot.generation != generation)
                {
                    return;
                }

                slot.Clear();
                if (!rewarded)
                {
                    InterstitialDismissed?.Invoke(adUnitId);
                    return;
                }

                if (script.showOutcome == AdShowOutcome.Complete)
                {
                    RewardedVideoReceivedReward?.Invoke(adUnitId, script.rewardLabel, script.rewardAmount);
                }

                RewardedVideoClosed?.Invoke(adUnitId);
            });
        });
    }

    private void After(float seconds, Action report) =>
        m_timeline.Add((m_now + System.Math.Max(0f, seconds), m_order++, report));

    private AdImpressionData MakeImpression(AdFormat format, string adUnitId, AdScript script)
    {
        m_impressions++;
        string formatName = format switch
        {
            AdFormat.Interstitial => "Fullscreen",
            AdFormat.RewardedVideo => "Rewarded Video",
            _ => "Banner",
        };
        string impressionId = "impression-" + m_impressions.ToString(CultureInfo.InvariantCulture);
        string json = script.impressionJson ?? new JsonObject
        {
            ["app_version"] = appVersion,
            ["adunit_id"] = adUnitId,
            ["adunit_format"] = formatName,
            ["id"] = impressionId,
            ["currency"] = "USD",
            ["publisher_revenue"] = script.publisherRevenue,
            ["network_name"] = script.networkName,
        }.ToJsonString();
        return new AdImpressionData
        {
            appVersion = appVersion,
            adUnitId = adUnitId,
            adUnitName = formatName + " unit",
            adUnitFormat = formatName,
            impressionId = impressionId,
            currency = "USD",
            publisherRevenue = script.publisherRevenue,
            adGroupId = "group-1",
            adGroupName = "Scripted group",
            adGroupType = "network",
            adGroupPriority = 1,
            country = "DE",
            precision = "estimated",
            networkName = script.networkName,
            networkPlacementId = "placement-" + adUnitId,
            jsonRepresentation = json,
        };
    }

    private enum SlotState
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    private sealed class Slot
    {
        public SlotState state;
        public string adUnitId = string.Empty;
        public AdImpressionData? data;
        public int generation;
        public int requests;
        public int shown;

        public void Clear()
        {
            state = SlotState.Idle;
            generation++;
        }
    }
}
