using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>
/// The remote settings document: one "game" document with the hit id "settings". The game's tuning
/// sections come first, then the SDK's switches. A section that no document has carried yet is null,
/// except the consent and rating sections, which every document holds from its construction; readers
/// that need a missing section's defaults take them through <see cref="SettingsSections"/>.
/// </summary>
public partial class GameSettings : ServerObjectDocument
{
    /// <summary>The only product id whose documents may replace a cached settings document.</summary>
    public const string GAME_ID = "mirovan";

    public GameplaySettings? gameplaySettings;
    public Upgrades? upgrades;
    public VideoRewardButtonSettings? offlineEarningsVideoRewardButton;
    public VideoRewardButtonSettings? youEarnedVideoRewardButtons;
    public ProjectPushNotificationSettings? projectPushNotificationSettings;
    public MinigameSettings? minigameSettings;

    /// <summary>The product the document was made for.</summary>
    public string? gameID;

    /// <summary>The A/B group the server assigned; nothing reads it.</summary>
    public string? abGroup = "default";

    public AdPlacementProviderWaterfall? adPlacementProviderWaterfall;
    public AdSettings? adSettings;

    /// <summary>The ad SDK's unit ids and network accounts; missing, the shipped values apply.</summary>
    public AdMediationSettings? adMediationSettings;

    /// <summary>Bound to the key "analyticsSampling".</summary>
    public AnalyticsSamplingSettings? analitycsSamplingSettings;

    /// <summary>Bound to the key "crossPromotionGlobalSettings".</summary>
    public CrossPromotionSettings? crossPromotionSettings;

    public FirehoseSettings? firehoseSettings;
    public ForceConnectionSettings? forceConnectionSettings;
    public GDPR? gdpr = new();
    public VLIDFASettings? idfaSettings;
    public PellixSettings? pellixSettings;
    public Links? links;
    public MutationHistorySettings? mutationHistorySettings;
    public PushNotificationInfo[]? pushNotificationInfos;
    public PushNotificationSettings? pushNotificationSettings;
    public RatingsSettings? ratingsSettings = new();
    public WebImageSettings? webImageSettings;
    public TenjinAttributionSettings? tenjinAttributionSettings;
    public XPromoSettings? xPromoSettings;
    public LoadGameSettings? loadGameSettings;

    /// <summary>
    /// False for a document made for another product (or for none): such a document never replaces
    /// a cached one. Otherwise the copy with the strictly greater "updated_on" wins.
    /// </summary>
    public override bool IsNewer(ServerObjectBase? other)
    {
        if (gameID != GAME_ID)
        {
            return false;
        }

        return base.IsNewer(other);
    }

    public AdSettings? GetAdSettings()
    {
        return adSettings;
    }

    /// <summary>The ads section's global interstitial cool-down in milliseconds; 0, its default, without the section.</summary>
    public long GetInterstitialGlobalCoolDown()
    {
        return adSettings.OrDefaults().interstitialGlobalCoolDown;
    }

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("adPlacementProviderWaterfall", () => adPlacementProviderWaterfall, false);
        AddMapping("adSettings", () => adSettings, false);
        AddMapping("adMediationSettings", () => adMediationSettings, false);
        AddMapping("abGroup", () => abGroup, false);
        AddMapping("analyticsSampling", () => analitycsSamplingSettings, false);
        AddMapping("crossPromotionGlobalSettings", () => crossPromotionSettings, false);
        AddMapping("firehoseSettings", () => firehoseSettings, false);
        AddMapping("forceConnectionSettings", () => forceConnectionSettings, false);
        AddMapping("gdpr", () => gdpr, false);
        AddMapping("gameID", () => gameID, false);
        AddMapping("idfaSettings", () => idfaSettings, false);
        AddMapping("pellixSettings", () => pellixSettings, false);
        AddMapping("links", () => links, false);
        AddMapping("mutationHistorySettings", () => mutationHistorySettings, false);
        AddMapping("pushNotificationInfos", () => pushNotificationInfos, false);
        AddMapping("pushNotificationSettings", () => pushNotificationSettings, false);
        AddMapping("ratingsSettings", () => ratingsSettings, false);
        AddMapping("webImageSettings", () => webImageSettings, false);
        AddMapping("tenjinAttributionSettings", () => tenjinAttributionSettings, false);
        AddMapping("xPromoSettings", () => xPromoSettings, false);
        AddMapping("loadGameSettings", () => loadGameSettings, false);
        ProjectAddMappings();
    }

    /// <summary>Binds the game's own root keys, after the SDK's.</summary>
    protected void ProjectAddMappings()
    {
        AddMapping("gameplaySettings", () => gameplaySettings, false);
        AddMapping("upgrades", () => upgrades, false);
        AddMapping("offlineEarningsVideoRewardButton", () => offlineEarningsVideoRewardButton, false);
        AddMapping("youEarnedVideoRewardButtons", () => youEarnedVideoRewardButtons, false);
        AddMapping("projectPushNotificationSettings", () => projectPushNotificationSettings, false);
        AddMapping("minigameSettings", () => minigameSettings, false);
    }
}
