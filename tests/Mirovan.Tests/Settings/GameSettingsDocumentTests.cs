/*
 * Checks how the settings document takes its values from JSON: defaults, key names, conversions,
 * merging, key order and the choice between a fetched and a cached copy. Most tests parse a short
 * JSON text with SettingsJson.Parse and read one value back with SettingsJson.Read, by a path of
 * C# field names. Constructing a GameSettings gives the defaults and fills the static key maps,
 * and parsing then writes only what the JSON carries. The tables of paths, orders and comparisons
 * are theory data, so each row runs as its own case.
 */
using System.Collections;
using Mirovan.Server;
using VLGameSettings.GameSettings;
using VLServer.Requests;

namespace Mirovan.Tests.Settings;

/// <summary>
/// Belongs to no named collection and starts no game host: the settings classes parse and compare
/// without one.
/// </summary>
public class GameSettingsDocumentTests
{
    /// <summary>Every section present as an empty object, so each holds exactly its constructor defaults.</summary>
    private const string EVERY_SECTION_EMPTY = """
        {
          "gameplaySettings": {
            "doubleCoinsSettings": {}, "drillSettings": {}, "boostSettings": {}, "moneyEarnedSettings": {},
            "prizeBoxSettings": {}, "cosmeticSettings": {}, "progressRewardSettings": {}
          },
          "upgrades": { "explosionSettings": { "cost": {}, "value": {}, "levelCapSettings": {} } },
          "offlineEarningsVideoRewardButton": {},
          "projectPushNotificationSettings": { "maxOfflineEarnings": {} },
          "minigameSettings": {},
          "adPlacementProviderWaterfall": {},
          "adSettings": { "interstitialLocationSettings": [ {} ], "rewardAdBlockerSettings": {} },
          "analyticsSampling": { "samplingLists": [ {} ] },
          "crossPromotionGlobalSettings": {},
          "firehoseSettings": {},
          "forceConnectionSettings": {},
          "gdpr": {},
          "idfaSettings": {},
          "pellixSettings": {},
          "links": {},
          "mutationHistorySettings": {},
          "pushNotificationInfos": [ {} ],
          "pushNotificationSettings": {},
          "ratingsSettings": {},
          "webImageSettings": {},
          "tenjinAttributionSettings": {},
          "xPromoSettings": {},
          "loadGameSettings": {}
        }
        """;

    /// <summary>
    /// These 29 codes are compared in order, with GB first and AT last. GB and CH are among them,
    /// so the list cannot be replaced by one of the current EU members.
    /// </summary>
    private static readonly string[] EU_COUNTRIES =
    [
        "GB", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT",
        "LV", "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "CH", "AT",
    ];

    /// <summary>
    /// Pairs a field path with the value it holds when its section is present but empty. Numbers
    /// carry the type of the field, such as 0L for a long and 0f for a float, because a boxed 0 and
    /// a boxed 0L are not equal. An index such as [0] steps into an array, which is why the JSON
    /// gives those lists one empty object. Sections left out of the JSON, such as
    /// upgrades.fuelSettings, are expected to be null and not filled with defaults.
    /// </summary>
    public static TheoryData<string, object?> Defaults => new()
    {
        { "abGroup", "default" },
        { "gameID", null },
        { "gameplaySettings.showProgressRewardEveryX", 2 },
        { "gameplaySettings.resetProgressOnNewLevel", true },
        { "gameplaySettings.distanceFromTargetOnNewLevel", 50f },
        { "gameplaySettings.rocketSpeed", 10f },
        { "gameplaySettings.controlSensitivity", 1.2f },
        { "gameplaySettings.boostSettings.boostSystemOn", true },
        { "gameplaySettings.boostSettings.boostSpeedIncrease", 2f },
        { "gameplaySettings.boostSettings.boostSpeedDuration", 4f },
        { "gameplaySettings.boostSettings.boostSpeedReductionDuration", 1f },
        { "gameplaySettings.drillSettings.drillSystemOn", true },
        { "gameplaySettings.drillSettings.offerDrillEveryxRuns", 2 },
        { "gameplaySettings.doubleCoinsSettings.qteEarningsSystemOn", true },
        { "gameplaySettings.doubleCoinsSettings.qteEarningsOfferedMultiplier", new[] { 1.5f, 2f, 3f } },
        { "gameplaySettings.doubleCoinsSettings.qteEarningsShownEveryRun", false },
        { "gameplaySettings.doubleCoinsSettings.qteEarningsForcesUse", false },
        { "gameplaySettings.doubleCoinsSettings.qteEarningsArrowSpeed", 1f },
        { "gameplaySettings.doubleCoinsSettings.qteEarningsOfferedEveryxRuns", 2 },
        { "gameplaySettings.moneyEarnedSettings.baseAmount", 8 },
        { "gameplaySettings.moneyEarnedSettings.levelNumberMultiplier", 1.1f },
        { "gameplaySettings.prizeBoxSettings.giveKeyEveryX", 0 },
        { "gameplaySettings.prizeBoxSettings.prizeOrder", null },
        { "gameplaySettings.prizeBoxSettings.repeatLastXPrizeOrder", 0 },
        { "gameplaySettings.prizeBoxSettings.cosmeticUnlockOrder", null },
        { "gameplaySettings.prizeBoxSettings.adLocation", null },
        { "gameplaySettings.prizeBoxSettings.timeBeforeNoThanksAppears", 0L },
        { "gameplaySettings.prizeBoxSettings.forceCosmeticAfterX", 0 },
        { "gameplaySettings.prizeBoxSettings.enabled", false },
        { "gameplaySettings.prizeBoxSettings.repeatLastCosmeticUnlockOrder", 0 },
        { "gameplaySettings.prizeBoxSettings.prizeOrderScalar", 1f },
        { "gameplaySettings.cosmeticSettings.cosmeticUnlockOrder", null },
        { "gameplaySettings.cosmeticSettings.unlockEveryLevel", 3 },
        { "gameplaySettings.cosmeticSettings.timeBeforeMissOutShown", 1000 },
        { "gameplaySettings.progressRewardSettings.progressTowardsRewardDefault", 0 },
        { "gameplaySettings.progressRewardSettings.progressTowardsRewardOverride", null },
        { "gameplaySettings.progressRewardSettings.fillLerpTime", 0L },
        { "gameplaySettings.progressRewardSettings.isEnabled", false },
        { "gameplaySettings.progressRewardSettings.useRewardAd", false },
        { "gameplaySettings.progressRewardSettings.adLocation", null },
        { "gameplaySettings.progressRewardSettings.timeBeforeNoThanksShown", 0L },
        { "gameplaySettings.progressRewardSettings.stillLockedContinueTime", 0L },
        { "upgrades.offlineUpgradeSettings", null },
        { "upgrades.fuelSettings", null },
        { "upgrades.explosionPower", 900f },
        { "upgrades.explosionRadius", 3f },
        { "upgrades.explosionMultiplier", 0.25f },
        { "upgrades.explosionMaxRadius", 7f },
        { "upgrades.fuelCapacity", 3f },
        { "upgrades.fuelMaxCapacity", 9f },
        { "upgrades.fuelMultiplier", 0.17f },
        { "upgrades.speedBoostMultiplier", 2f },
        { "upgrades.speedBoostMax", 10f },
        { "upgrades.explosionSettings.costFormat", null },
        { "upgrades.explosionSettings.benefitFormat", null },
        { "upgrades.explosionSettings.upgradeName", null },
        { "upgrades.explosionSettings.minTimeAway", 0L },
        { "upgrades.explosionSettings.maxTimeAway", 0L },
        { "upgrades.explosionSettings.freeUpgradeAfterUpgrading", false },
        { "upgrades.explosionSettings.order", -1 },
        { "upgrades.explosionSettings.cost.exponential", false },
        { "upgrades.explosionSettings.cost.quadratic", false },
        { "upgrades.explosionSettings.cost.initialValue", 0L },
        { "upgrades.explosionSettings.cost.increaseValue", 0f },
        { "upgrades.explosionSettings.cost.numberOfUpgradesUnaffordableBeforeFreeOffer", -1 },
        { "upgrades.explosionSettings.cost.videoRewardAdLocation", null },
        { "upgrades.explosionSettings.cost.gamesPlayedThisBootBeforeAdsOffered", 0 },
        { "upgrades.explosionSettings.cost.adPersistsWhenIgnored", false },
        { "upgrades.explosionSettings.cost.attemptsWhilstAvailableBeforeUpgradeHint", -1 },
        { "upgrades.explosionSettings.cost.forceUpgradeOnHint", true },
        { "upgrades.explosionSettings.cost.freeUpgradeAfterUpgradingChance", 100 },
        { "upgrades.explosionSettings.value.initialValue", 0f },
        { "upgrades.explosionSettings.value.increaseValue", 0f },
        { "upgrades.explosionSettings.value.exponential", false },
        { "upgrades.explosionSettings.value.quadratic", false },
        { "upgrades.explosionSettings.levelCapSettings.isCapped", false },
        { "upgrades.explosionSettings.levelCapSettings.cappedInternal", false },
        { "upgrades.explosionSettings.levelCapSettings.maxLevel", 0 },
        { "offlineEarningsVideoRewardButton.adLocationDouble", null },
        { "offlineEarningsVideoRewardButton.adLocationTriple", null },
        { "offlineEarningsVideoRewardButton.earningsType", null },
        { "offlineEarningsVideoRewardButton.ignoreDoubleTargetShowTriple", 0 },
        { "offlineEarningsVideoRewardButton.collectButtonDelayTime", 0L },
        { "offlineEarningsVideoRewardButton.doubleTripleButtonDelayTime", 0L },
        { "offlineEarningsVideoRewardButton.resetDoubleIgnoreCount", false },
        { "youEarnedVideoRewardButtons", null },
        { "projectPushNotificationSettings.maxOfflineEarnings.timeInMilliSeconds", 0L },
        { "projectPushNotificationSettings.maxOfflineEarnings.title", null },
        { "projectPushNotificationSettings.maxOfflineEarnings.message", null },
        { "minigameSettings.bonusContentOrder", new[] { "Blimp", "Rings", "Coins" } },
        { "minigameSettings.bonusAppearsEveryxLevelsMin", 1 },
        { "minigameSettings.bonusAppearsEveryxLevelsMax", 4 },
        { "minigameSettings.blimpOn", true },
        { "minigameSettings.blimpMultiplier", 1f },
        { "minigameSettings.ringsOn", true },
        { "minigameSettings.coinsOn", true },
        { "adPlacementProviderWaterfall.interstitial", null },
        { "adPlacementProviderWaterfall.playable", null },
        { "adPlacementProviderWaterfall.reward", null },
        { "adPlacementProviderWaterfall.banner", null },
        { "adSettings.interstitialGlobalCoolDown", 0L },
        { "adSettings.rewardAdInterstitialCooldown", 0L },
        { "adSettings.firstTimeInterstitialStartDelay", 0L },
        { "adSettings.interstitialStartDelay", 0L },
        { "adSettings.bannerCountUpTime", 0L },
        { "adSettings.regularBannersEnabled", true },
        { "adSettings.rectangularBannersEnabled", false },
        { "adSettings.interstitialLocationSettings[0].location", null },
        { "adSettings.interstitialLocationSettings[0].canShow", false },
        { "adSettings.interstitialLocationSettings[0].cooldown", 0L },
        { "adSettings.rewardAdBlockerSettings.enabled", false },
        { "adSettings.rewardAdBlockerSettings.duration", 0L },
        { "adSettings.rewardAdBlockerSettings.overtimeToKill", 0L },
        { "adSettings.rewardAdBlockerSettings.retryInterval", 0L },
        { "analitycsSamplingSettings.pellixMandatoryEvents", null },
        { "analitycsSamplingSettings.samplingLists[0].isWhiteList", false },
        { "analitycsSamplingSettings.samplingLists[0].providers", null },
        { "analitycsSamplingSettings.samplingLists[0].events", null },
        { "crossPromotionSettings.maxAdDownloadTime", 0L },
        { "crossPromotionSettings.ambientImageBackupDisplayTime", 0L },
        { "crossPromotionSettings.noAdsGivesBootAds", false },
        { "crossPromotionSettings.videoCacheExpireTime", 0L },
        { "firehoseSettings.enabled", false },
        { "firehoseSettings.countToSend", 0 },
        { "firehoseSettings.apiEndPoint", null },
        { "firehoseSettings.streamName", null },
        { "forceConnectionSettings.showAfterXBoots", 0 },
        { "forceConnectionSettings.showAfterXSessions", 0 },
        { "forceConnectionSettings.showAfterXGames", 0 },
        { "forceConnectionSettings.enabled", false },
        { "gdpr.enabled", false },
        { "gdpr.bootsRequired", 0 },
        { "gdpr.sessionsRequired", 0 },
        { "gdpr.allowNoConsent", false },
        { "gdpr.euCountries", EU_COUNTRIES },
        { "gdpr.useAltText", false },
        { "gdpr.nativeRating", false },
        { "gdpr.useOneTapGDPRPopUp", false },
        { "gdpr.showGDPRReminderEveryX", 2 },
        { "gdpr.isReminderLocationTopOfScreen", false },
        { "gdpr.isReminderLocationMiddleOfScreen", false },
        { "gdpr.isGDPRReminderAutoClose", false },
        { "gdpr.gdprAutoCloseTimer", 0f },
        { "gdpr.interstitialGlobalCoolDownNoConsentMultiplier", 1f },
        { "gdpr.privacyPolicyLink", null },
        { "idfaSettings.delayGDPRshow", false },
        { "idfaSettings.enabled", true },
        { "idfaSettings.showOnBoot", true },
        { "idfaSettings.softForceAccept", true },
        { "idfaSettings.showSoftMessage", true },
        { "idfaSettings.useVelmoraStyleOnSoft", true },
        { "idfaSettings.showOnOldOS", true },
        { "pellixSettings.productCodeForLocaleIOS", null },
        { "links.appstoreIOSURL", null },
        { "links.appstoreAndroidURL", null },
        { "links.publishingLink", null },
        { "links.publishingBannerURI", null },
        { "mutationHistorySettings.defaultTimeOut", 10 },
        { "mutationHistorySettings.defaultPositiveMutationsCount", 10 },
        { "pushNotificationInfos[0].timeInMilliSeconds", 0L },
        { "pushNotificationInfos[0].title", null },
        { "pushNotificationInfos[0].message", null },
        { "pushNotificationSettings.registerForNotifications", false },
        { "pushNotificationSettings.bootsRequired", 0 },
        { "pushNotificationSettings.sessionsRequired", 0 },
        { "pushNotificationSettings.playsRequired", 0 },
        { "ratingsSettings.enabled", false },
        { "ratingsSettings.native", true },
        { "ratingsSettings.ratingReviewThreshold", 4 },
        { "ratingsSettings.showAfterXGames", 2 },
        { "webImageSettings.imageCacheTimeout", 0L },
        { "tenjinAttributionSettings.attributionWindow", 0 },
        { "tenjinAttributionSettings.conversionMethod", null },
        { "tenjinAttributionSettings.conversionTable", null },
        { "tenjinAttributionSettings.averageRVAdRevenue", 0f },
        { "tenjinAttributionSettings.averageIntAdRevenue", 0f },
        { "xPromoSettings.privacyURL", string.Empty },
        { "xPromoSettings.testingAdsResetTime", 0 },
        { "xPromoSettings.systemMemorySize", 0 },
        { "xPromoSettings.systemVersion", null },
        { "loadGameSettings.timeoutOnSubsequentBoots", 1000L },
    };

    /// <summary>
    /// A new setting needs a row in the table, and a new section also needs an empty object in the
    /// JSON; without that object the section stays null and its path has nothing to read.
    /// </summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void An_empty_section_holds_its_defaults(string path, object? expected)
    {
        // The document is parsed again for each row, so no case can see values left by another.
        object? actual = SettingsJson.Read(SettingsJson.Parse(EVERY_SECTION_EMPTY), path);

        // Lists are compared element by element as objects, which lets one branch serve both float
        // and string arrays. A null result fails the type check first.
        if (expected is Array expectedList)
        {
            Assert.Equal(expectedList.Cast<object>(), Assert.IsAssignableFrom<Array>(actual).Cast<object>());
        }
        else
        {
            // Rows that expect null come here too, since null does not match the Array pattern.
            Assert.Equal(expected, actual);
        }
    }

    /// <summary>
    /// The constructor creates the consent and rating sections, so both can be read before a
    /// document has been parsed. The other sections checked here stay null until their key arrives,
    /// and code that reads them has to allow for that.
    /// </summary>
    [Fact]
    public void A_new_document_holds_only_the_consent_and_rating_sections()
    {
        var settings = new GameSettings();

        Assert.Equal("default", settings.abGroup);
        Assert.NotNull(settings.gdpr);
        // The country list is filled by construction alone, with no JSON involved.
        Assert.Equal(EU_COUNTRIES, settings.gdpr.euCountries);
        Assert.NotNull(settings.ratingsSettings);
        Assert.Null(settings.gameplaySettings);
        Assert.Null(settings.upgrades);
        Assert.Null(settings.adSettings);
        Assert.Null(settings.loadGameSettings);
        Assert.Null(settings.pushNotificationInfos);
    }

    /// <summary>
    /// Parsing writes into what is already there. The one section in the JSON changes two of its
    /// fields, and everything the JSON does not mention stays as the constructor left it.
    /// </summary>
    [Fact]
    public void A_document_with_only_gdpr_parses_it_over_its_defaults_and_keeps_the_rest()
    {
        var settings = new GameSettings();
        // Both sections are held before the parse, so the later checks can tell an object filled
        // in place from a replacement with equal values.
        GDPR consent = settings.gdpr!;
        RatingsSettings rating = settings.ratingsSettings!;

        settings.ParseResponse(Assert.IsType<Hashtable>(JSON.JsonDecode("""{"gdpr": {"enabled": true, "allowNoConsent": true}}""")), true);

        // The same object after the parse means that code holding the section sees the new values
        // without fetching it again.
        Assert.Same(consent, settings.gdpr);
        Assert.True(consent.enabled);
        Assert.True(consent.allowNoConsent);
        // This key is missing from the JSON section, so the constructor value 2 stays; a partly
        // filled section is completed by its defaults.
        Assert.Equal(2, consent.showGDPRReminderEveryX);
        Assert.Equal(EU_COUNTRIES, consent.euCountries);
        Assert.Same(rating, settings.ratingsSettings);
        Assert.Equal(4, rating.ratingReviewThreshold);
        Assert.Equal("default", settings.abGroup);
        // Parsing does not create sections that the JSON leaves out, so these are still null.
        Assert.Null(settings.gameplaySettings);
        Assert.Null(settings.adSettings);
        Assert.Null(settings.firehoseSettings);
    }

    /// <summary>
    /// A few JSON keys differ from their field names. The key analyticsSampling fills
    /// analitycsSamplingSettings, while the field name used as a key binds nothing and leaves null.
    /// In the same way imageBackupDisplayTime sets ambientImageBackupDisplayTime to 4000, and the
    /// field name used as a key leaves it at 0. Renaming a field to match its key, or the reverse,
    /// would break one side of these pairs. The last row shows that an unknown key is passed over
    /// without disturbing the rest.
    /// </summary>
    [Theory]
    [InlineData("""{"analyticsSampling": {"pellixMandatoryEvents": ["a"]}}""", "analitycsSamplingSettings.pellixMandatoryEvents[0]", "a")]
    [InlineData("""{"analitycsSamplingSettings": {"pellixMandatoryEvents": ["a"]}}""", "analitycsSamplingSettings", null)]
    [InlineData("""{"crossPromotionGlobalSettings": {"maxAdDownloadTime": 7000}}""", "crossPromotionSettings.maxAdDownloadTime", 7000L)]
    [InlineData("""{"crossPromotionSettings": {"maxAdDownloadTime": 7000}}""", "crossPromotionSettings", null)]
    [InlineData("""{"crossPromotionGlobalSettings": {"imageBackupDisplayTime": 4000}}""", "crossPromotionSettings.ambientImageBackupDisplayTime", 4000L)]
    [InlineData("""{"crossPromotionGlobalSettings": {"ambientImageBackupDisplayTime": 4000}}""", "crossPromotionSettings.ambientImageBackupDisplayTime", 0L)]
    [InlineData("""{"gameID": "mirovan", "somethingElse": {"enabled": true}}""", "gameID", "mirovan")]
    public void Keys_bind_their_fields_with_the_named_exceptions(string json, string path, object? expected)
    {
        Assert.Equal(expected, SettingsJson.Read(SettingsJson.Parse(json), path));
    }

    /// <summary>
    /// An empty list counts as no list: the 29 default countries stay, from GB to AT. A list with
    /// entries replaces the defaults as a whole, so US and CA leave 2 countries, not 31.
    /// </summary>
    [Theory]
    [InlineData("""{"gdpr": {"euCountries": []}}""", new[] { "GB", "AT" }, 29)]
    [InlineData("""{"gdpr": {"euCountries": ["US", "CA"]}}""", new[] { "US", "CA" }, 2)]
    public void Consent_countries_keep_their_defaults_for_an_empty_list(string json, string[] ends, int count)
    {
        string[] countries = SettingsJson.Parse(json).gdpr!.euCountries!;

        Assert.Equal(count, countries.Length);
        // Both ends and the count are enough to tell the kept list from the replaced one.
        Assert.Equal(ends[0], countries[0]);
        Assert.Equal(ends[1], countries[^1]);
    }

    /// <summary>
    /// Numbers and text convert where they can: the text 5 becomes 5, 7.5 rounds to 8, 12 becomes
    /// 12f, and 42 becomes text for a string field. A bool takes neither the number 1 nor the text
    /// false, so enabled stays false and native stays true. Null and unreadable text also leave the
    /// default, 2 and 1000 here. A number in place of a whole section still gives a section with
    /// its defaults, so rocketSpeed reads 10.
    /// </summary>
    [Theory]
    [InlineData("""{"ratingsSettings": {"enabled": 1}}""", "ratingsSettings.enabled", false)]
    [InlineData("""{"ratingsSettings": {"native": "false"}}""", "ratingsSettings.native", true)]
    [InlineData("""{"ratingsSettings": {"showAfterXGames": "5"}}""", "ratingsSettings.showAfterXGames", 5)]
    [InlineData("""{"ratingsSettings": {"ratingReviewThreshold": 7.5}}""", "ratingsSettings.ratingReviewThreshold", 8)]
    [InlineData("""{"ratingsSettings": {"showAfterXGames": null}}""", "ratingsSettings.showAfterXGames", 2)]
    [InlineData("""{"loadGameSettings": {"timeoutOnSubsequentBoots": 2500}}""", "loadGameSettings.timeoutOnSubsequentBoots", 2500L)]
    [InlineData("""{"loadGameSettings": {"timeoutOnSubsequentBoots": "x"}}""", "loadGameSettings.timeoutOnSubsequentBoots", 1000L)]
    [InlineData("""{"gameplaySettings": {"rocketSpeed": 12}}""", "gameplaySettings.rocketSpeed", 12f)]
    [InlineData("""{"gameID": 42}""", "gameID", "42")]
    [InlineData("""{"gameplaySettings": 5}""", "gameplaySettings.rocketSpeed", 10f)]
    public void Values_of_another_type_convert_or_leave_the_default(string json, string path, object expected)
    {
        Assert.Equal(expected, SettingsJson.Read(SettingsJson.Parse(json), path));
    }

    /// <summary>
    /// Merging works at each depth, not just at the top. A later document that carries part of a
    /// section changes only that part, so a partial update can be laid over a full one.
    /// </summary>
    [Fact]
    public void A_second_document_fills_the_sections_it_carries_over_the_first()
    {
        GameSettings settings = SettingsJson.Parse("""{"gameplaySettings": {"rocketSpeed": 14, "boostSettings": {"boostSpeedDuration": 6}}}""");

        // The second parse goes to ParseResponseInternal on the same object, so gameplaySettings
        // already exists and is filled in place.
        settings.ParseResponseInternal(Assert.IsType<Hashtable>(JSON.JsonDecode("""{"gameplaySettings": {"controlSensitivity": 2}}""")), false);

        // 14 comes from the first document and outlives the second, which names the section but
        // not this key. If the section were made anew, it would read the default 10.
        Assert.Equal(14f, settings.gameplaySettings!.rocketSpeed);
        Assert.Equal(2f, settings.gameplaySettings.controlSensitivity);
        // The second document has no boostSettings, so the nested section keeps 6 and does not
        // fall back to its default 4.
        Assert.Equal(6f, settings.gameplaySettings.boostSettings!.boostSpeedDuration);
    }

    /// <summary>
    /// Gives the full key list of a class in the order its mappings are added. GameSettings is a
    /// document and opens with the five header keys; the sections listed here have no header and
    /// start with their own keys. A key that is added, removed or moved in one of these classes
    /// needs the same change here. The entries are JSON keys, so analyticsSampling stands here and
    /// not the name of its field.
    /// </summary>
    public static TheoryData<Type, string[]> BindingOrders => new()
    {
        {
            typeof(GameSettings),
            [
                "object_id", "object_type", "deleted_on", "created_on", "updated_on",
                "adPlacementProviderWaterfall", "adSettings", "adMediationSettings", "abGroup", "analyticsSampling", "crossPromotionGlobalSettings",
                "firehoseSettings", "forceConnectionSettings", "gdpr", "gameID", "idfaSettings", "pellixSettings", "links",
                "mutationHistorySettings", "pushNotificationInfos", "pushNotificationSettings", "ratingsSettings",
                "webImageSettings", "tenjinAttributionSettings", "xPromoSettings", "loadGameSettings",
                "gameplaySettings", "upgrades", "offlineEarningsVideoRewardButton", "youEarnedVideoRewardButtons",
                "projectPushNotificationSettings", "minigameSettings",
            ]
        },
        {
            typeof(GameSettings.GameplaySettings),
            [
                "prizeBoxSettings", "cosmeticSettings", "progressRewardSettings", "showProgressRewardEveryX",
                "resetProgressOnNewLevel", "distanceFromTargetOnNewLevel", "rocketSpeed", "controlSensitivity",
                "doubleCoinsSettings", "drillSettings", "boostSettings", "moneyEarnedSettings",
            ]
        },
        {
            typeof(GameSettings.PrizeBoxSettings),
            [
                "giveKeyEveryX", "prizeOrder", "cosmeticUnlockOrder", "adLocation", "timeBeforeNoThanksAppears",
                "forceCosmeticAfterX", "repeatLastXPrizeOrder", "enabled", "repeatLastCosmeticUnlockOrder", "prizeOrderScalar",
            ]
        },
        { typeof(RatingsSettings), ["enabled", "native", "ratingReviewThreshold", "showAfterXGames"] },
        { typeof(GameSettings.UpgradeSettings.Value), ["exponential", "quadratic", "initialValue", "increaseValue"] },
        { typeof(FirehoseSettings), ["enabled", "countToSend", "apiEndPoint"] },
        { typeof(ForceConnectionSettings), ["showAfterXBoots", "showAfterXSessions", "showAfterXGames", "enabled"] },
    };

    [Theory]
    [MemberData(nameof(BindingOrders))]
    public void Keys_are_bound_in_their_fixed_order(Type section, string[] keys)
    {
        // Key maps are static and filled by construction. Making one document binds the section
        // classes as well, so a row passes even when it is the first test to run.
        _ = new GameSettings();

        // Compares position by position, so two swapped keys fail although the set of keys is the
        // same.
        Assert.Equal(keys, ServerObjectMappings.GetKeys(section));
    }

    /// <summary>
    /// Settings come down from the server and are not sent back. If a mapping were switched to
    /// uploadable, its key would appear in this table and the test would fail.
    /// </summary>
    [Fact]
    public void Every_key_of_the_settings_document_is_bound_not_uploadable()
    {
        var document = new GameSettings();

        Assert.Empty(document.GenerateHashTable(onlyUploadableFields: true));
    }

    /// <summary>
    /// The columns are the fetched game id and update time, whether a cached copy exists, its
    /// update time, and the expected answer. With the right id, 200 beats 100, while 100 and 50 do
    /// not, so an equal time keeps the cached copy. With no cached copy even time 0 is accepted.
    /// Another id, null or a different case such as Mirovan is refused, and for another_game that
    /// holds even when nothing is cached.
    /// </summary>
    public static TheoryData<string?, long, bool, long, bool> Newer => new()
    {
        { "mirovan", 200, true, 100, true },
        { "mirovan", 100, true, 100, false },
        { "mirovan", 50, true, 100, false },
        { "mirovan", 0, false, 0, true },
        { "another_game", 200, true, 100, false },
        { "another_game", 200, false, 0, false },
        { null, 200, true, 100, false },
        { "Mirovan", 200, true, 100, false },
    };

    /// <summary>
    /// The id check is added to the time rule that documents follow in general, so a fetched
    /// document has to pass both before it replaces the cached one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Newer))]
    public void Only_a_later_document_of_this_game_is_newer(string? gameID, long updatedOn, bool cached, long cachedUpdatedOn, bool expected)
    {
        var fetched = new GameSettings { gameID = gameID, updatedOn = updatedOn };
        // The cached copy has the right id in each row, so only the id of the fetched document is
        // put to the test. When cached is false the copy is null and the time in that row goes
        // unused.
        GameSettings? copy = cached ? new GameSettings { gameID = "mirovan", updatedOn = cachedUpdatedOn } : null;

        Assert.Equal(expected, fetched.IsNewer(copy));
    }

    /// <summary>
    /// OrDefaults lets a reader follow a chain of sections without null checks: a missing link is
    /// replaced by a new section that holds its constructor defaults.
    /// </summary>
    [Fact]
    public void A_missing_section_reads_as_its_defaults()
    {
        GameSettings settings = SettingsJson.Parse("""{"gameplaySettings": {"rocketSpeed": 14}}""");
        // A null document is kept to show that the chain can start from nothing at all.
        GameSettings? none = null;

        // A section that is present is returned as it is, not copied, so the parsed 14 is what
        // callers read.
        Assert.Same(settings.gameplaySettings, settings.gameplaySettings.OrDefaults());
        // The section exists but its boostSettings does not, so the second OrDefaults supplies one
        // and the speed increase reads 2.
        Assert.Equal(2f, settings.gameplaySettings.OrDefaults().boostSettings.OrDefaults().boostSpeedIncrease);
        Assert.Equal(8, settings.gameplaySettings.OrDefaults().moneyEarnedSettings.OrDefaults().baseAmount);
        Assert.Equal(1000L, settings.loadGameSettings.OrDefaults().timeoutOnSubsequentBoots);
        // The document has no adSettings, and the getter answers 0 instead of failing on the
        // missing section.
        Assert.Equal(0L, settings.GetInterstitialGlobalCoolDown());
        // OrDefaults accepts a null receiver, so even a missing document yields the default
        // threshold of 4.
        Assert.Equal(4, none.OrDefaults().ratingsSettings.OrDefaults().ratingReviewThreshold);
        // Each call on a missing section makes a new object and does not store it in the document.
        // A value written to such a result is lost, so OrDefaults is for reading only.
        Assert.NotSame(settings.adSettings.OrDefaults(), settings.adSettings.OrDefaults());
    }
}
