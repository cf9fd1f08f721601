/*
 * Pins the analytics wire format: event names, parameter names, value types and the rules for
 * leaving a parameter out. The Schemas table pairs a factory with the parameters it should yield,
 * and one theory builds the schema and compares its data dictionary with that list, setting aside
 * the keys in s_common. PlayerCreatedSchema has its own tests because its values depend on the
 * simulated screen and device, which must be set before it is built. The last two tests examine
 * the parameter kinds themselves, by reflection and through GetParameterType.
 */
using Mirovan.Analytics;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using VLCore.Utils;
using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Tests.Analytics;

[Collection("GameHost")]
public sealed class SchemaCatalogueTests : IDisposable
{
    /// <summary>
    /// Bookkeeping keys that may accompany any schema. They are removed before the key comparison,
    /// so adding a shared key to the schemas means adding it here too, or the catalogue cases fail
    /// on an unexpected key.
    /// </summary>
    private static readonly HashSet<string> s_common =
    [
        "event_info_created", "event_info_timezone_offset", "app_session_id", "game_session_id", "game_info_id", "game_player_id",
        "app_install_id", "game_vendor_id", "event_info_type", "event_info_submitted", "event_join_id",
    ];

    private readonly AnalyticsHarness m_harness = new();

    public void Dispose() => m_harness.Dispose();

    /// <summary>
    /// Lets a table row build a schema and call its setters within a single expression. It returns
    /// the same instance that fill changed.
    /// </summary>
    private static T With<T>(T schema, Action<T> fill)
    {
        fill(schema);
        return schema;
    }

    /// <summary>
    /// Rows hold the event name, a factory and a flat list alternating wire name and value. The
    /// factory runs inside the test, once the harness exists, while the expected values are
    /// evaluated when this property is read. The rows also show the omission rule: null and empty
    /// strings leave no key, as with AdNoFillSchema(""), whereas 0, 0.0, 0L and false are kept.
    /// Currency amounts given as int are expected as long, and the currency name is appended for
    /// SOFT alone, giving "soft_currency_gems" but plain "hard_currency".
    /// </summary>
    public static TheoryData<string, Func<BaseSchema>, object[]> Schemas => new()
    {
        { "ad_banner", () => With(new AdBannerSchema("max"), s => s.SetInteractionShown()), ["app_ad_context", "max", "app_ad_type", "shown"] },
        {
            "ad_interstitial", () => With(new AdInterstitialSchema("max", "game_over"), s => { s.SetInteractionClicked(); s.SetAdUniqueID(""); }),
            ["app_ad_context", "max", "app_ad_location", "game_over", "app_ad_type", "clicked"]
        },
        {
            "ad_reward",
            () => With(new AdRewardSchema("max", "boost_upgrade"), s => { s.SetInteractionRewarded(); s.SetAdUniqueID("u1"); s.SetBidUSD(0.5f); s.SetAdProvider("net"); }),
            ["app_ad_context", "max", "app_ad_location", "boost_upgrade", "app_ad_type", "rewarded", "app_ad_unique_id", "u1", "app_ad_bid_usd", 0.5f, "app_ad_provider", "net"]
        },
        { "no_fill", () => new AdNoFillSchema("rewarded"), ["app_ad_unit_format", "rewarded"] },
        { "no_fill", () => new AdNoFillSchema(""), [] },
        { "ad_touches", () => new AdTouchesSchema(null, "d", 2, 3), ["app_ad_data", "d", "app_ad_stage_index", 2, "app_ad_partition_index", 3] },
        { "hashed_ad_id", () => new AdvertisingIDSchema("HASH"), ["game_advertiser_id", "HASH"] },
        {
            "ad_impression",
            () => new AdImpressionStandardSchema("1.2", "unit", "", "REWARDED", "imp", "USD", 0.25, "g1", "group", "type", 4, "GB", "exact", "net",
                "place", "{}", "ad-1", 1500L),
            [
                "app_ad_version", "1.2", "app_ad_unit_id", "unit", "app_ad_unit_format", "REWARDED", "app_ad_impression_id", "imp", "app_ad_currency", "USD",
                "app_ad_publisher_revenue", 0.25, "app_ad_group_id", "g1", "app_ad_group_type", "type", "app_ad_group_name", "group",
                "app_ad_group_priority", 4, "app_ad_country", "GB", "app_ad_precision", "exact", "app_ad_network_name", "net",
                "app_ad_network_placement_id", "place", "app_ad_mopub_json", "{}", "app_ad_unique_id", "ad-1", "app_ad_load_time", 1500L,
            ]
        },
        {
            "ad_impression_loaded",
            () => new AdImpressionLoadedSchema("1.2", null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null),
            ["app_ad_version", "1.2"]
        },
        { "ad_impression_early", () => new AdImpressionEarlySchema("", "u", null, null, null, null, 0.0, null, null, null, 0, null, null, null, null, null, null, 0L), ["app_ad_unit_id", "u", "app_ad_publisher_revenue", 0.0, "app_ad_group_priority", 0, "app_ad_load_time", 0L] },
        { "ad_impression_error", () => new AdImpressionErrorSchema("1", null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null, null), ["app_ad_version", "1"] },
        { "player_install", () => new PlayerInstallSchema(), ["game_device_platform", "android", "game_device_version", Application.GetApplicationVersion()] },
        { "app_session", () => new SessionSchema(SessionSchema.State.STARTED), ["app_action_context", "STARTED"] },
        { "app_session", () => new SessionSchema(SessionSchema.State.ENDED), ["app_action_context", "ENDED"] },
        { "game_loaded", () => new GameLoadedSchema(1.5f, 3), ["game_settings_duration", 1.5f, "game_boot_count", 3] },
        { "game_level_progress", () => new GameLevelProgressSchema(2, 1, GameLevelProgressSchema.ProgressState.COMPLETE), ["game_level_value", 2, "game_stage_value", 1, "game_stage_context", "complete"] },
        { "game_level_progress", () => new GameLevelProgressSchema(0, 0, AnalyticsHandler.ProgressState.FAIL), ["game_level_value", 0, "game_stage_value", 0, "game_stage_context", "fail"] },
        { "progression", () => With(new ProgressionSchema("fuel"), s => { s.SetDescription("upgrade"); s.SetValue(4); }), ["app_action_type", "fuel", "app_action_context", "upgrade", "app_action_value", 4] },
        { "player_interaction", () => new PlayerInteractionSchema("music", PlayerInteractionSchema.InteractionAction.TOGGLED, 1), ["app_action_context", "music", "app_action_type", "TOGGLED", "app_action_value", 1] },
        { "player_interaction", () => new PlayerInteractionSchema("shop", "Custom-Action", 0), ["app_action_context", "shop", "app_action_type", "Custom-Action", "app_action_value", 0] },
        {
            "currency_transaction", () => new CurrencyTransactionSchema(CurrencyTransactionSchema.CurrencyType.SOFT, "gems", 5, 105, "reward"),
            ["game_currency_type", "soft_currency_gems", "game_currency_adjustment", 5L, "game_currency_balance", 105L, "game_currency_context", "reward"]
        },
        {
            "currency_transaction", () => new CurrencyTransactionSchema(CurrencyTransactionSchema.CurrencyType.SOFT, "", -5, 0, "buy"),
            ["game_currency_type", "soft_currency", "game_currency_adjustment", -5L, "game_currency_balance", 0L, "game_currency_context", "buy"]
        },
        {
            "currency_transaction", () => new CurrencyTransactionSchema(CurrencyTransactionSchema.CurrencyType.HARD, "gems", 1, 1, "iap"),
            ["game_currency_type", "hard_currency", "game_currency_adjustment", 1L, "game_currency_balance", 1L, "game_currency_context", "iap"]
        },
        { "game_item", () => new GameItemSchema("gem", 2, "reward"), ["game_item_context", "reward", "game_item_type", "gem", "game_item_value", 2] },
        {
            "tenjin_conversion", () => With(new AttributionConversionSchema("iap"), s => { s.SetDescription("d"); s.SetValue(2); s.SetCummulativeValue(2.5f); }),
            ["app_attribution_type", "iap", "app_attribution_context", "d", "app_attribution_value", 2, "app_attribution_cummulative", 2.5f]
        },
        { "game_over_stats", () => new GameOverStatsSchema(), [] },
        {
            "game_over_stats",
            () => With(new GameOverStatsSchema("lvl", 3, "", 0), s =>
            {
                // The outcome is sent in lower case, "skipped", unlike the session state, which
                // keeps its upper-case "STARTED".
                s.SetGameStageOutcome(GameOverStatsSchema.CompletedStatus.SKIPPED);
                s.SetGameStageItem("item");
                s.SetGameLevelContext("lc");
                s.SetGameStageContext("sc");
                s.SetGameStageEnvObjectID("env");
                s.SetGameStageEnvObjectType("envt");
                s.SetGameStagePlayerObjectID("rocket");
                s.SetGameStagePlayerObjectType("skin");
                s.SetGameStagePlayerObjectHealth(9);
                // Damage and health of the environment object are set through properties, yet they
                // must reach the dictionary just as the values from setter methods do.
                s.GameStageEnvObjectDamage = 4;
                s.GameStageEnvObjectHealth = 70;
                s.SetGameStageRewardUsed(true);
                // The duration is a long and must stay one on the wire, while the counts and
                // scores around it are int.
                s.SetGameStageDuration(12000L);
                s.SetGameStageProgression(0.5f);
                s.SetGameStageRewardID("rid");
                s.SetGameStageRewardType("double");
                s.SetGameStageCount(2);
                s.SetGameStageScore(300);
                s.SetGameStageDistance(12.5f);
                s.SetGameStagePlayerObjectCount(1);
                s.SetGameLevelType("city");
                s.SetGameStageEnvObjectCount(40);
                s.SetGameStagePosition(5);
                s.SetGameStageType("run");
            }),
            [
                "game_level_id", "lvl", "game_level_value", 3, "game_stage_value", 0, "game_stage_outcome", "skipped", "game_stage_item", "item",
                "game_level_context", "lc", "game_stage_context", "sc", "game_stage_env_object_id", "env", "game_stage_env_object_type", "envt",
                "game_stage_player_object_id", "rocket", "game_stage_player_object_type", "skin", "game_stage_player_object_health", 9,
                "game_stage_env_object_damage", 4, "game_stage_env_object_health", 70, "game_stage_reward_used", true, "game_stage_duration", 12000L,
                "game_stage_progression", 0.5f, "game_stage_reward_id", "rid", "game_stage_reward_type", "double", "game_stage_count", 2,
                "game_stage_score", 300, "game_stage_distance", 12.5f, "game_stage_player_object_count", 1, "game_level_type", "city",
                "game_stage_env_object_count", 40, "game_stage_position", 5, "game_stage_type", "run",
            ]
        },
        {
            "player_popup", () => With(new PlayerPopupSchema("shop"), s => { s.SetCloseType("x"); s.SetValue(2); s.SetAppActionID("id"); }),
            ["app_action_type", "shop", "app_action_context", "x", "app_action_value", 2, "app_action_id", "id"]
        },
        { "ad_reward_offered", () => With(new RewardAdOfferedSchema(), s => s.OfferedCount = 3), ["app_ad_value", 3] },
        {
            "xpromo_impression", () => new XPromoAdSchema("interstitial", "", "cr", "game", "camp", "cpi", "name", 2, 0.5f, 1.5f, 0.25f, 3f, false),
            [
                "app_ad_type", "interstitial", "app_creative_id", "cr", "app_creative_target_game_id", "game", "app_campaign_id", "camp",
                "app_campaign_type", "cpi", "app_campaign_tenjin_campaign_name", "name", "app_campaign_impression_index", 2, "app_campaign_probability", 0.5f,
                "app_campaign_ltv", 1.5f, "app_campaign_bid", 0.25f, "app_user_ltv", 3f, "app_ad_no_fill", false,
            ]
        },
        { "idfa_answered", () => new IDFAAnsweredSchema(true), ["app_action_accepted", true] },
        { "ml_optimise", () => new MLOptimiseSchema("n", "v", "q", "g"), ["game_ml_name", "n", "game_ml_value", "v", "game_ml_question", "q", "game_ml_treatment_group", "g"] },
        { "player_notification", () => new PlayerNotificationSchema(PlayerNotificationSchema.PushNotificationAcceptance.REJECTED), ["app_action_context", "rejected"] },
        {
            "custom",
            () => With(new GenericEvent(), s =>
            {
                // A generic event gets its name after construction, and that name must appear both
                // in EventName and under event_info_type.
                s.SetEventName("custom");
                s.SetStringParam(0, "a");
                // The index becomes the suffix of the wire name: a float at 4 is sent as
                // "generic_float_4".
                s.SetFloatParam(4, 1.5f);
                s.SetBoolParam(2, true);
                // Index 5 is out of range: it is ignored without an exception, so no
                // "generic_bool_5" is expected.
                s.SetBoolParam(5, true);
                // A negative index is ignored in the same way, and "generic_int" is absent from
                // the expected list in any form.
                s.SetIntParam(-1, 3);
            }),
            ["generic_string_0", "a", "generic_float_4", 1.5f, "generic_bool_2", true]
        },
    };

    [Theory]
    [MemberData(nameof(Schemas))]
    public void EverySchemaHasItsEventNameAndItsParametersWithTheirWireNamesAndValueTypes(string eventName, Func<BaseSchema> make, object[] expected)
    {
        BaseSchema schema = make();

        Dictionary<string, object> data = schema.GetDataDictionary();

        Assert.Equal(eventName, schema.EventName);
        Assert.Equal(eventName, data["event_info_type"]);
        var wanted = new Dictionary<string, object>();
        // Walks the list two at a time, name then value. A row with an odd number of entries fails
        // here with an index error.
        for (int i = 0; i < expected.Length; i += 2)
        {
            // Add throws on a repeated name, so a row listing the same parameter twice fails
            // instead of hiding one of its values.
            wanted.Add((string)expected[i], expected[i + 1]);
        }

        // Sorting both sides makes order irrelevant while still catching a missing key as well as
        // an extra one, which the value loop below would overlook.
        Assert.Equal(wanted.Keys.Order(), data.Keys.Where(key => !s_common.Contains(key)).Order());
        Assert.All(wanted, pair =>
        {
            Assert.Equal(pair.Value, data[pair.Key]);
            // The runtime type is compared as well, so sending an int 5 where the row says 5L
            // breaks the case.
            Assert.Equal(pair.Value.GetType(), data[pair.Key].GetType());
        });
    }

    /// <summary>
    /// Inches are the pixel diagonal divided by dpi. For 810 by 1080 the diagonal is 1350 pixels,
    /// and 1350 / 200 = 6.75, still MOBILE; one pixel wider gives 6.753 and TABLET. These two rows
    /// fix the limit as strictly above 6.75. A dpi of 0 must give size 0 and MOBILE, not a division
    /// result.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 420f, 6.1364f, "MOBILE")]
    [InlineData(1600, 2560, 200f, 15.0944f, "TABLET")]
    [InlineData(1080, 1920, 0f, 0f, "MOBILE")]
    [InlineData(810, 1080, 200f, 6.75f, "MOBILE")]
    [InlineData(811, 1080, 200f, 6.753f, "TABLET")]
    public void ThePlayerCreatedEventTellsTabletsFromPhonesByTheScreenDiagonal(int width, int height, float dpi, float inches, string type)
    {
        // Screen values are static and are not passed to the schema, so they have to be set before
        // it is constructed.
        DeviceScreen.SetResolution(width, height);
        DeviceScreen.dpi = dpi;

        Dictionary<string, object> data = new PlayerCreatedSchema("GB", ["A", "B", "C"]).GetDataDictionary();

        // Compared at three decimals, which absorbs float rounding and the shortened figures in
        // the rows.
        Assert.Equal(inches, (float)data["game_device_screen_size"], 3);
        Assert.Equal(type, data["game_device_type"]);
        Assert.Equal(dpi, data["game_device_screen_dpi"]);
        Assert.Equal(width, data["game_device_screen_width"]);
        Assert.Equal(height, data["game_device_screen_height"]);
    }

    /// <summary>
    /// The two optional inputs behave differently when empty. A null or empty country leaves its
    /// key out, while null or empty segments still send game_segment_id with an empty string.
    /// </summary>
    [Theory]
    [InlineData("GB", new[] { "A", "B", "C" }, "A,B,C")]
    [InlineData("", new string[0], "")]
    [InlineData(null, null, "")]
    public void ThePlayerCreatedEventCarriesTheDeviceTheCountryWhenKnownAndTheSegments(string? country, string[]? segments, string joined)
    {
        DeviceInfo device = m_harness.Host.Device.Info;
        // Distinct values are written to the simulated device before construction, so the
        // assertions show that the schema reads them from there.
        device.DeviceModel = "Pixel 9";
        device.SystemMemorySize = 8192;

        var schema = new PlayerCreatedSchema(country, segments);
        Dictionary<string, object> data = schema.GetDataDictionary();

        Assert.Equal("player_created", schema.EventName);
        // The indexer throws for a missing key, so this also proves the segment key is present
        // when there are no segments.
        Assert.Equal(joined, data["game_segment_id"]);
        Assert.Equal(!string.IsNullOrEmpty(country), data.ContainsKey("game_device_country"));
        Assert.Equal("android", data["game_device_platform"]);
        Assert.Equal(Application.GetApplicationVersion(), data["game_device_version"]);
        Assert.Equal("Pixel 9", data["game_device_model"]);
        Assert.Equal(device.OperatingSystem, data["game_device_os"]);
        Assert.Equal(device.ProcessorType, data["game_device_processor_type"]);
        Assert.Equal(8192, data["game_device_system_memory"]);
    }

    [Fact]
    public void EveryParameterKindHasItsOwnSnakeCaseWireNameAndASupportedValueType()
    {
        // The value types a parameter kind may declare. A kind using another type fails below
        // until that type is added here.
        Type[] supported = [typeof(bool), typeof(int), typeof(long), typeof(float), typeof(double), typeof(string)];
        // Collects the public nested kinds by reflection, so a newly added one is tested without
        // being listed. Abstract types and open generics are skipped because they cannot be
        // instantiated, and the rest need a public parameterless constructor.
        BaseParameterType[] kinds = [.. typeof(P).GetNestedTypes()
            .Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(BaseParameterType).IsAssignableFrom(t))
            .Select(t => (BaseParameterType)Activator.CreateInstance(t)!)];

        // Two kinds sharing a wire name would claim the same dictionary key, so the distinct count
        // must equal the total.
        Assert.Equal(kinds.Length, kinds.Select(k => k.Name()).Distinct().Count());
        Assert.All(kinds, kind =>
        {
            // Requires at least two lower-case words joined by single underscores, with no digits.
            // A name like "generic_int_2" would not match, but the open generic kinds are not in
            // this list.
            Assert.Matches("^[a-z]+(_[a-z]+)+$", kind.Name());
            Assert.Contains(kind.Type(), supported);
        });
    }

    [Fact]
    public void GenericKindsNameTheirValueTypeAndIndexAndAreSharedInstances()
    {
        // The name combines the C# keyword of the type argument with the index in the class name:
        // int and 2 give "generic_int_2".
        Assert.Equal("generic_int_2", P.GetParameterType<P.GenericParameter2<int>>().Name());
        Assert.Equal("generic_string_0", P.GetParameterType<P.GenericParameter0<string>>().Name());
        Assert.Equal(typeof(float), P.GetParameterType<P.GenericParameter4<float>>().Type());
        // Repeated lookups must return one instance per kind, so callers may compare kinds by
        // reference.
        Assert.Same(P.GetParameterType<P.AppActionType>(), P.GetParameterType<P.AppActionType>());
    }
}
