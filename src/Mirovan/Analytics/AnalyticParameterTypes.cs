/*
 * Declares each schema parameter as its own class, so that a schema names a parameter by type
 * argument and the compiler catches a misspelt one. A schema's setter names a kind such as
 * AppAdBid; GetParameterType turns that type into one shared instance, which answers with its wire
 * name and value type. Kind holds those two facts for the fixed parameters, while GenericKind
 * builds the name from a value type and an index. Wire names are literals independent of the class
 * names, so renaming a class leaves the sent key unchanged, but editing a literal changes it.
 */
namespace Mirovan.Analytics;

/// <summary>
/// The catalogue of schema parameter kinds: every parameter a schema can carry, with its wire name and
/// the exact type of its value. A schema stores a value only when its type is exactly the kind's.
/// </summary>
public static class AnalyticParameterTypes
{
    /// <summary>
    /// Keyed by the closed type, so GenericParameter0&lt;int&gt; and
    /// GenericParameter0&lt;string&gt; get separate entries. Entries are added on first request and
    /// never removed, which keeps an instance the same for the life of the process.
    /// </summary>
    private static readonly Dictionary<Type, BaseParameterType> s_typesPool = [];

    /// <summary>The one shared instance of kind <typeparamref name="T"/>, made on first use.</summary>
    public static BaseParameterType GetParameterType<T>()
        where T : BaseParameterType, new()
    {
        // Only the first request for a kind constructs anything; later ones return the stored
        // instance. Sharing works because a kind holds nothing but its name and type, which do not
        // change after construction.
        if (!s_typesPool.TryGetValue(typeof(T), out BaseParameterType? kind))
        {
            // The new() constraint is why every concrete kind has a parameterless constructor that
            // passes its own name and type to the base. If construction throws, as for a generic
            // kind of an unsupported type, the next line is not reached and the pool stays
            // unchanged.
            kind = new T();
            s_typesPool[typeof(T)] = kind;
        }

        return kind;
    }

    /// <summary>A kind with a fixed wire name and value type.</summary>
    public abstract class Kind(string name, Type type) : BaseParameterType
    {
        /// <summary>
        /// Returns the constructor argument, captured by the class; this is the key text, such as
        /// "app_ad_bid_usd", and not the class name.
        /// </summary>
        public string Name() => name;

        /// <summary>
        /// The match is exact, with no numeric widening: an int value does not fit a kind declared
        /// as long, nor a float one declared as double.
        /// </summary>
        public Type Type() => type;
    }

    /// <summary>
    /// The generic parameters 0 to 4 of <see cref="GenericEvent"/>, for texts, 32-bit integers, 32-bit reals
    /// and booleans: "generic_" + "string", "int", "float" or "bool" + "_" + the index.
    /// </summary>
    public abstract class GenericKind<TValue>(int index) : Kind("generic_" + TypeWord() + "_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), typeof(TValue))
    {
        /// <summary>
        /// Static because it runs while the base constructor's arguments are being built, before
        /// the instance is usable. For GenericParameter2&lt;float&gt; it gives "float", and the
        /// whole name becomes "generic_float_2". The compiler accepts any TValue, so
        /// GenericParameter0&lt;long&gt; builds but throws when its kind is first created. A new
        /// value type needs an arm here.
        /// </summary>
        private static string TypeWord() => typeof(TValue) switch
        {
            Type t when t == typeof(string) => "string",
            Type t when t == typeof(int) => "int",
            Type t when t == typeof(float) => "float",
            Type t when t == typeof(bool) => "bool",
            _ => throw new NotSupportedException("Generic parameters hold texts, integers, reals or booleans, not " + typeof(TValue).Name + "."),
        };
    }

    /// <summary>
    /// The index is fixed by the class, not passed in, because the pool creates kinds without
    /// arguments. The value type is part of the name, so GenericParameter0&lt;int&gt;
    /// ("generic_int_0") and GenericParameter0&lt;bool&gt; ("generic_bool_0") do not collide.
    /// </summary>
    public sealed class GenericParameter0<TValue>() : GenericKind<TValue>(0);

    public sealed class GenericParameter1<TValue>() : GenericKind<TValue>(1);

    public sealed class GenericParameter2<TValue>() : GenericKind<TValue>(2);

    public sealed class GenericParameter3<TValue>() : GenericKind<TValue>(3);

    /// <summary>
    /// With five indexes and four accepted value types there are 20 possible generic names.
    /// </summary>
    public sealed class GenericParameter4<TValue>() : GenericKind<TValue>(4);

    public sealed class AppActionAccepted() : Kind("app_action_accepted", typeof(bool));

    public sealed class AppActionContext() : Kind("app_action_context", typeof(string));

    public sealed class AppActionID() : Kind("app_action_id", typeof(string));

    public sealed class AppActionType() : Kind("app_action_type", typeof(string));

    public sealed class AppActionValue() : Kind("app_action_value", typeof(int));

    /// <summary>
    /// Filled by AdSchema.SetBidUSD; the wire name carries the currency, so a bid in another
    /// currency does not belong here.
    /// </summary>
    public sealed class AppAdBid() : Kind("app_ad_bid_usd", typeof(float));

    public sealed class AppAdContext() : Kind("app_ad_context", typeof(string));

    public sealed class AppAdCountry() : Kind("app_ad_country", typeof(string));

    public sealed class AppAdCurrency() : Kind("app_ad_currency", typeof(string));

    public sealed class AppAdData() : Kind("app_ad_data", typeof(string));

    public sealed class AppAdGroupID() : Kind("app_ad_group_id", typeof(string));

    public sealed class AppAdGroupName() : Kind("app_ad_group_name", typeof(string));

    public sealed class AppAdGroupPriority() : Kind("app_ad_group_priority", typeof(int));

    public sealed class AppAdGroupType() : Kind("app_ad_group_type", typeof(string));

    public sealed class AppAdID() : Kind("app_ad_id", typeof(string));

    public sealed class AppAdImpressionID() : Kind("app_ad_impression_id", typeof(string));

    /// <summary>
    /// Declared as long, so an int duration has to be converted before it is stored.
    /// </summary>
    public sealed class AppAdLoadTime() : Kind("app_ad_load_time", typeof(long));

    public sealed class AppAdLocation() : Kind("app_ad_location", typeof(string));

    public sealed class AppAdImpressionJson() : Kind("app_ad_mopub_json", typeof(string));

    public sealed class AppAdNetworkName() : Kind("app_ad_network_name", typeof(string));

    public sealed class AppAdNetworkPlacementID() : Kind("app_ad_network_placement_id", typeof(string));

    /// <summary>
    /// A flag that AdNoFillSchema does not set: its "no_fill" event carries app_ad_unit_format
    /// instead.
    /// </summary>
    public sealed class AppAdNoFill() : Kind("app_ad_no_fill", typeof(bool));

    /// <summary>
    /// AdTouchesSchema sends this together with app_ad_stage_index, both as int.
    /// </summary>
    public sealed class AppAdPartitionIndex() : Kind("app_ad_partition_index", typeof(int));

    public sealed class AppAdPrecision() : Kind("app_ad_precision", typeof(string));

    public sealed class AppAdProvider() : Kind("app_ad_provider", typeof(string));

    /// <summary>
    /// The one kind here declared as double; a float such as 0.01f does not match, although
    /// app_ad_bid_usd is a float.
    /// </summary>
    public sealed class AppAdPublisherRevenue() : Kind("app_ad_publisher_revenue", typeof(double));

    public sealed class AppAdStageIndex() : Kind("app_ad_stage_index", typeof(int));

    /// <summary>
    /// AdSchema's interaction setters fill this with fixed lower-case words such as "shown" or
    /// "rewarded".
    /// </summary>
    public sealed class AppAdType() : Kind("app_ad_type", typeof(string));

    public sealed class AppAdUniqueId() : Kind("app_ad_unique_id", typeof(string));

    public sealed class AppAdUnitFormat() : Kind("app_ad_unit_format", typeof(string));

    public sealed class AppAdUnitID() : Kind("app_ad_unit_id", typeof(string));

    public sealed class AppAdUnitName() : Kind("app_ad_unit_name", typeof(string));

    public sealed class AppAdValue() : Kind("app_ad_value", typeof(int));

    public sealed class AppAdVersion() : Kind("app_ad_version", typeof(string));

    public sealed class AppAttributionContext() : Kind("app_attribution_context", typeof(string));

    /// <summary>
    /// The doubled m is in the wire name too, so respelling the literal would send a different key.
    /// </summary>
    public sealed class AppAttributionCummulative() : Kind("app_attribution_cummulative", typeof(float));

    public sealed class AppAttributionType() : Kind("app_attribution_type", typeof(string));

    public sealed class AppAttributionValue() : Kind("app_attribution_value", typeof(int));

    public sealed class AppCampaignBid() : Kind("app_campaign_bid", typeof(float));

    public sealed class AppCampaignID() : Kind("app_campaign_id", typeof(string));

    public sealed class AppCampaignImpressionIndex() : Kind("app_campaign_impression_index", typeof(int));

    public sealed class AppCampaignLtv() : Kind("app_campaign_ltv", typeof(float));

    public sealed class AppCampaignProbability() : Kind("app_campaign_probability", typeof(float));

    public sealed class AppCampaignAttributionName() : Kind("app_campaign_tenjin_campaign_name", typeof(string));

    public sealed class AppCampaignType() : Kind("app_campaign_type", typeof(string));

    public sealed class AppCreativeID() : Kind("app_creative_id", typeof(string));

    public sealed class AppCreativeTargetGameID() : Kind("app_creative_target_game_id", typeof(string));

    public sealed class AppInstallID() : Kind("app_install_id", typeof(string));

    /// <summary>
    /// A number, unlike game_session_id, which is text; the two are not interchangeable.
    /// </summary>
    public sealed class AppSessionID() : Kind("app_session_id", typeof(long));

    public sealed class AppUserLtv() : Kind("app_user_ltv", typeof(float));

    /// <summary>
    /// Both this and event_info_submitted are long, while the timezone offset is an int.
    /// </summary>
    public sealed class EventInfoCreated() : Kind("event_info_created", typeof(long));

    public sealed class EventInfoSubmitted() : Kind("event_info_submitted", typeof(long));

    public sealed class EventInfoTimezoneOffset() : Kind("event_info_timezone_offset", typeof(int));

    public sealed class EventInfoType() : Kind("event_info_type", typeof(string));

    /// <summary>
    /// Class and wire name differ here: the key sent is "event_join_id", without the t.
    /// </summary>
    public sealed class EventJointID() : Kind("event_join_id", typeof(string));

    /// <summary>
    /// AdvertisingIDSchema stores the hashed advertising id under this key, not the plain one.
    /// </summary>
    public sealed class GameAdvertiserID() : Kind("game_advertiser_id", typeof(string));

    public sealed class GameBootCount() : Kind("game_boot_count", typeof(int));

    /// <summary>
    /// Adjustment and balance are both long, so an int amount must be widened by the caller first.
    /// </summary>
    public sealed class GameCurrencyAdjustment() : Kind("game_currency_adjustment", typeof(long));

    public sealed class GameCurrencyBalance() : Kind("game_currency_balance", typeof(long));

    public sealed class GameCurrencyContext() : Kind("game_currency_context", typeof(string));

    public sealed class GameCurrencyType() : Kind("game_currency_type", typeof(string));

    public sealed class GameDeviceCountry() : Kind("game_device_country", typeof(string));

    public sealed class GameDeviceModel() : Kind("game_device_model", typeof(string));

    public sealed class GameDeviceOS() : Kind("game_device_os", typeof(string));

    public sealed class GameDevicePlatform() : Kind("game_device_platform", typeof(string));

    public sealed class GameDeviceProcessorType() : Kind("game_device_processor_type", typeof(string));

    public sealed class GameDeviceScreenDPI() : Kind("game_device_screen_dpi", typeof(float));

    public sealed class GameDeviceScreenHeight() : Kind("game_device_screen_height", typeof(int));

    /// <summary>
    /// The size is a float, whereas screen width and height are whole numbers.
    /// </summary>
    public sealed class GameDeviceScreenSize() : Kind("game_device_screen_size", typeof(float));

    public sealed class GameDeviceScreenWidth() : Kind("game_device_screen_width", typeof(int));

    public sealed class GameDeviceSystemMemory() : Kind("game_device_system_memory", typeof(int));

    public sealed class GameDeviceType() : Kind("game_device_type", typeof(string));

    public sealed class GameDeviceVersion() : Kind("game_device_version", typeof(string));

    public sealed class GameInfoID() : Kind("game_info_id", typeof(string));

    public sealed class GameItemContext() : Kind("game_item_context", typeof(string));

    public sealed class GameItemType() : Kind("game_item_type", typeof(string));

    public sealed class GameItemValue() : Kind("game_item_value", typeof(int));

    public sealed class GameLevelContext() : Kind("game_level_context", typeof(string));

    public sealed class GameLevelID() : Kind("game_level_id", typeof(string));

    public sealed class GameLevelType() : Kind("game_level_type", typeof(string));

    public sealed class GameLevelValue() : Kind("game_level_value", typeof(int));

    public sealed class GameMLName() : Kind("game_ml_name", typeof(string));

    public sealed class GameMLQuestion() : Kind("game_ml_question", typeof(string));

    public sealed class GameMLTreatmentGroup() : Kind("game_ml_treatment_group", typeof(string));

    /// <summary>
    /// Text, unlike the other kinds whose names end in "_value", which are int; a numeric result
    /// has to be formatted as a string first.
    /// </summary>
    public sealed class GameMLValue() : Kind("game_ml_value", typeof(string));

    public sealed class GamePlayerID() : Kind("game_player_id", typeof(string));

    public sealed class GameSegmentId() : Kind("game_segment_id", typeof(string));

    public sealed class GameSessionID() : Kind("game_session_id", typeof(string));

    public sealed class GameSettingsDuration() : Kind("game_settings_duration", typeof(float));

    public sealed class GameStageBalance() : Kind("game_stage_balance", typeof(int));

    public sealed class GameStageContext() : Kind("game_stage_context", typeof(string));

    public sealed class GameStageCount() : Kind("game_stage_count", typeof(int));

    public sealed class GameStageDistance() : Kind("game_stage_distance", typeof(float));

    /// <summary>
    /// A long, while game_settings_duration is a float, so a value typed for one is not accepted by
    /// the other.
    /// </summary>
    public sealed class GameStageDuration() : Kind("game_stage_duration", typeof(long));

    public sealed class GameStageEnvObjectCount() : Kind("game_stage_env_object_count", typeof(int));

    public sealed class GameStageEnvObjectDamage() : Kind("game_stage_env_object_damage", typeof(int));

    public sealed class GameStageEnvObjectHealth() : Kind("game_stage_env_object_health", typeof(int));

    public sealed class GameStageEnvObjectID() : Kind("game_stage_env_object_id", typeof(string));

    public sealed class GameStageEnvObjectType() : Kind("game_stage_env_object_type", typeof(string));

    public sealed class GameStageID() : Kind("game_stage_id", typeof(string));

    public sealed class GameStageItem() : Kind("game_stage_item", typeof(string));

    public sealed class GameStageOutcome() : Kind("game_stage_outcome", typeof(string));

    public sealed class GameStagePlayerObjectCount() : Kind("game_stage_player_object_count", typeof(int));

    public sealed class GameStagePlayerObjectDamage() : Kind("game_stage_player_object_damage", typeof(int));

    public sealed class GameStagePlayerObjectHealth() : Kind("game_stage_player_object_health", typeof(int));

    public sealed class GameStagePlayerObjectID() : Kind("game_stage_player_object_id", typeof(string));

    public sealed class GameStagePlayerObjectType() : Kind("game_stage_player_object_type", typeof(string));

    public sealed class GameStagePosition() : Kind("game_stage_position", typeof(int));

    /// <summary>
    /// Progression takes a float, so an integer 1 does not match but 1f does; the position above it
    /// is an int.
    /// </summary>
    public sealed class GameStageProgression() : Kind("game_stage_progression", typeof(float));

    public sealed class GameStageRewardID() : Kind("game_stage_reward_id", typeof(string));

    public sealed class GameStageRewardType() : Kind("game_stage_reward_type", typeof(string));

    /// <summary>
    /// Takes a real bool; the text "true" or the number 1 would not match.
    /// </summary>
    public sealed class GameStageRewardUsed() : Kind("game_stage_reward_used", typeof(bool));

    public sealed class GameStageScore() : Kind("game_stage_score", typeof(int));

    public sealed class GameStageType() : Kind("game_stage_type", typeof(string));

    public sealed class GameStageValue() : Kind("game_stage_value", typeof(int));

    public sealed class GameVendorID() : Kind("game_vendor_id", typeof(string));
}
