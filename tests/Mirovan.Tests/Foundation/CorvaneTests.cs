/*
 * Checks the static facade in three states: before start-up, when its access objects are null;
 * registered without services, when calls must return harmless answers; and after a full boot. The
 * first test is driven by a table of calls, each paired with the answer expected when the service
 * is missing. Other tests cover destroyed components, a repeated registration, save keys without a
 * bucket and the path that server requests take. Registrations are static and the first one wins,
 * so the harness must be disposed after a test before the next one registers anything.
 */
using Mirovan.Analytics;
using Mirovan.Economy;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Tests.Foundation.Boot;
using VLServer.Server;

namespace Mirovan.Tests.Foundation;

[Collection("GameHost")]
public sealed class CorvaneTests : IDisposable
{
    private readonly BootHarness m_harness = new();

    public void Dispose() => m_harness.Dispose();

    /// <summary>Every access object's answer when it was registered without its service.</summary>
    public static TheoryData<string, Func<object?>, object?> MissingServiceAnswers => new()
    {
        { "Core.GetInt", () => Corvane.Core!.GetInt(UseStatsManager.STATS_BOOT_COUNT, 7), 7 },
        { "Core.GetLong", () => Corvane.Core!.GetLong(UseStatsManager.STATS_INSTALL_TIME, 8L), 8L },
        { "Core.GetString", () => Corvane.Core!.GetString(UseStatsManager.CURRENT_INSTALL_VERSION, "d"), "d" },
        { "Core.GetBool", () => Corvane.Core!.GetBool("MUSIC_ENABLED", true), true },
        { "Core.GetFloat", () => Corvane.Core!.GetFloat("some_float", 1.5f), 1.5f },
        { "Core.GetList is empty", () => Corvane.Core!.GetList<int>("some_list").Count, 0 },
        { "Core.GetDictionary is empty", () => Corvane.Core!.GetDictionary<string, int>("some_dict").Count, 0 },
        { "Core.GetUseStats", () => Corvane.Core!.GetUseStats(), null },
        { "Core.DeviceGetRegion", () => Corvane.Core!.DeviceGetRegion(), null },
        { "Core.DeviceGetLanguageCode", () => Corvane.Core!.DeviceGetLanguageCode(), null },
        { "Core.GetCanvas", () => Corvane.Core!.GetCanvas(), null },
        { "Core.CheckForConnectionToPlay", () => Corvane.Core!.CheckForConnectionToPlay(), false },
        { "Core.IsAirplaneMode", () => Corvane.Core!.IsAirplaneMode(), false },
        { "Core.GetMouseButtonDown", () => Corvane.Core!.GetMouseButtonDown(0), false },
        { "Core.GetMouseButton", () => Corvane.Core!.GetMouseButton(0), false },
        { "Core.GetMouseButtonUp", () => Corvane.Core!.GetMouseButtonUp(0), false },
        { "Core.GetCachedResource", () => Corvane.Core!.GetCachedResource("https://example.com/a"), null },
        { "Core.IsResourceCached", () => Corvane.Core!.IsResourceCached("https://example.com/a"), false },
        { "Ads.CanShowRewardAd", () => Corvane.Ads!.CanShowRewardAd("loc"), false },
        { "Ads.CanShowInterstitialAd", () => Corvane.Ads!.CanShowInterstitialAd("loc"), false },
        { "Ads.IsAdShowing", () => Corvane.Ads!.IsAdShowing(), false },
        { "Analytics.AddEventWithKey", () => Corvane.Analytics!.AddEventWithKey(new PlayerPopupSchema("p")), -1 },
        { "Analytics.GetOrJoinEvent", () => Corvane.Analytics!.GetOrJoinEvent<RewardAdOfferedSchema>(), null },
        { "Audio.SFXEnabled", () => Corvane.Audio!.SFXEnabled, false },
        { "Audio.MusicEnabled", () => Corvane.Audio!.MusicEnabled, false },
        { "Audio.AudioSoundList", () => Corvane.Audio!.AudioSoundList, null },
        { "CrossPromotion.BootInterstitial", () => Corvane.CrossPromotion!.TryShowCrossPromotionBootInterstitial(), false },
        { "GameCore.Progress.GetCurrentLevel", () => Corvane.GameCore!.ProgressManager.GetCurrentLevel(), 0 },
        { "GameSettings.GetGameSettings", () => Corvane.GameSettings!.GetGameSettings(), null },
        { "Haptics.GetEnabled", () => Corvane.Haptics!.GetEnabled(), false },
        { "Haptics.GetSupported", () => Corvane.Haptics!.GetSupported(), false },
        { "Localisation.GetLocalisedString", () => Corvane.Localisation!.GetLocalisedString("Generic.Ok"), null },
        { "Market.GetBalanceForCurrency", () => Corvane.Market!.GetBalanceForCurrency("coins"), 0 },
        { "Market.CanAffordProduct", () => Corvane.Market!.CanAffordProduct(null), false },
        { "Market.GetProductWithCode", () => Corvane.Market!.GetProductWithCode("p"), null },
        { "Market.Deprecated.GetInventoryItemsByRarity is empty", () => Corvane.Market!.Deprecated.GetInventoryItemsByRarity("r").Count, 0 },
        { "Market.Deprecated.GetInventoryCategoryCode", () => Corvane.Market!.Deprecated.GetInventoryCategoryCode("c"), string.Empty },
        { "Server.AddRequest", () => Corvane.Server!.AddRequest(new Request { endpoint = "users" }, null, null, null), null },
        { "Server.GetHasAuthPlayer", () => Corvane.Server!.GetHasAuthPlayer(), false },
        { "Server.GetPlayerID", () => Corvane.Server!.GetPlayerID(), null },
        { "Server.GetInstallID", () => Corvane.Server!.GetInstallID(), null },
        { "Server.GetIsLiveEnvironment", () => Corvane.Server!.GetIsLiveEnvironment(), false },
        { "Server.GetClientABGroupIDFromTestID", () => Corvane.Server!.GetClientABGroupIDFromTestID("t"), null },
    };

    /// <summary>
    /// The rows hold delegates and not values, because the table is built before anything is
    /// registered and the access objects would still be null. Getters with a default must hand back
    /// the caller's own value, such as 7 or 8L, while the others give false, 0, null, -1 or
    /// something empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingServiceAnswers))]
    public void An_access_object_without_its_service_answers_the_safe_value(string operation, Func<object?> call, object? expected)
    {
        RegisterEveryAreaWithoutServices();

        // The static Equals accepts null on either side and compares boxed values by type as well,
        // so a long answer needs 8L and not 8. The operation name is the failure message, since a
        // delegate would not tell the rows apart.
        Assert.True(Equals(expected, call()), operation);
    }

    [Fact]
    public void Without_services_no_callback_is_ever_called()
    {
        // Dropping the callback is the rule the callers have to live with: code that waits for an
        // advert or a pop-up to finish is not told when the service is missing.
        RegisterEveryAreaWithoutServices();
        int calls = 0;

        Corvane.Core!.ShowPopUpInfo(() => calls++);
        Corvane.Core.TryShowIDFAPopUp(() => calls++);
        Corvane.Ads!.ShowRewardAd("loc", _ => calls++);
        Corvane.Ads.ShowInterstitialAd("loc", () => calls++);
        Corvane.Rating!.TryShowRatingPopUp();
        // Frames are run so that a callback postponed to a later frame would be counted too.
        m_harness.Host.StepFrames(3);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Before_start_up_every_access_object_is_missing()
    {
        // An empty string means that none of the access objects exists yet.
        Assert.Equal(string.Empty, Registered.Now());
        // Velmora has to cope with the missing Core access object by itself, giving back the
        // caller's default of 5.
        Assert.Equal(5, Velmora.GetInt(UseStatsManager.STATS_BOOT_COUNT, 5));
        Assert.False(Velmora.CheckCanPlay());
    }

    [Fact]
    public void Component_services_are_checked_for_being_alive_before_every_call()
    {
        // Starts from live components, so the answers below differ because the objects are
        // destroyed and not because they were never there.
        m_harness.BootProbe();
        int interstitialsFinished = 0;
        Corvane.Ads!.ShowInterstitialAd("loc", () => interstitialsFinished++);
        // The callback has already run when the call returns, which makes the count of 1 a firm
        // baseline for the call after the destruction.
        Assert.Equal(1, interstitialsFinished);
        Assert.Equal(m_harness.Device.Locale.Region, Corvane.Core!.DeviceGetRegion());

        foreach (string name in new[] { "AdsManager", "DeviceSettingsManager", "VLInputController" })
        {
            EngineObject.Destroy(GameObject.Find(name));
        }

        // Destruction is deferred, so the components are gone only after this step. The access
        // objects stay registered and still refer to them, which is why a plain null check at
        // registration would not be enough.
        m_harness.Host.Step();

        Corvane.Ads.ShowInterstitialAd("loc", () => interstitialsFinished++);
        // Still 1: once the component is dead the finished callback is dropped, just as when there
        // was no service from the start.
        Assert.Equal(1, interstitialsFinished);
        Assert.False(Corvane.Ads.CanShowRewardAd("loc"));
        Assert.False(Corvane.Ads.CanShowInterstitialAd("loc"));
        Assert.Null(Corvane.Core.DeviceGetRegion());
        Assert.Null(Corvane.Core.DeviceGetLanguageCode());
        Assert.False(Corvane.Core.GetMouseButton(0));
    }

    [Fact]
    public void A_second_registration_keeps_the_first_access_object_and_its_service()
    {
        Corvane.InitialiseMarketCorvane(new FixedBalanceMarket(5));
        Corvane.MarketAccess? first = Corvane.Market;

        // Ignored without an exception. The balance below is still 5, so neither the access object
        // nor the service inside it was replaced.
        Corvane.InitialiseMarketCorvane(new FixedBalanceMarket(9));

        Assert.Same(first, Corvane.Market);
        Assert.Equal(5, Corvane.Market!.GetBalanceForCurrency("coins"));
    }

    [Fact]
    public void A_save_value_under_a_key_no_bucket_registers_is_neither_stored_nor_read()
    {
        m_harness.BootProbe();

        // Nothing is thrown for an unknown key. The later read gives the caller's default of 3 and
        // not the 5, so a new save value has to be registered in a bucket before it is used.
        Corvane.Core!.SetInt("no_bucket_has_this_key", 5);

        Assert.Equal(3, Corvane.Core.GetInt("no_bucket_has_this_key", 3));
        // An unknown key gives an empty list and not null, so callers can loop over the result
        // directly.
        Assert.Empty(Corvane.Core.GetList<int>("no_bucket_has_this_key"));
    }

    [Fact]
    public void The_server_access_object_is_the_request_road_of_the_request_wrappers()
    {
        m_harness.BootProbe();

        // Goes in through the static wrapper, while the comparison below goes straight to the
        // access object.
        string? key = Mirovan.Server.ServerRequests.Send(new Request { endpoint = "games-settings" }, null, "g", 0, default);

        Assert.Same(Corvane.Server, Mirovan.Server.ServerRequests.Current);
        Assert.False(string.IsNullOrEmpty(key));
        // The same endpoint and the same "g" give the same key on both routes, so a request sent
        // through the wrapper can be recognised by code that uses the access object.
        Assert.Equal(key, Corvane.Server!.AddRequest(new Request { endpoint = "games-settings" }, "g", null, null));
    }

    /// <summary>
    /// Registers the same thirteen areas that Registered.Now lists, with null in place of every
    /// service. The access objects then exist, so the calls in the table reach their
    /// missing-service branches and do not fail on a null facade property. A new area needs a line
    /// here before its rows can be added to the table.
    /// </summary>
    private static void RegisterEveryAreaWithoutServices()
    {
        Corvane.InitialiseAdsCorvane(null);
        Corvane.InitialiseAnalyticsCorvane(null, null);
        Corvane.InitialiseAudioCorvane(null);
        Corvane.InitialiseCoreCorvane(null, null, null, null, null, null, null, null, null);
        Corvane.InitialiseCrossPromotionCorvane(null, null);
        Corvane.InitialiseGDPRCorvane(null);
        Corvane.InitialiseGameCoreCorvane(null);
        Corvane.InitialiseGameSettingsCorvane(null);
        Corvane.InitialiseHapticsCorvane(null);
        Corvane.InitialiseLocalisationCorvane(null);
        Corvane.InitialiseMarketCorvane(null);
        Corvane.InitialiseRatingCorvane(null);
        Corvane.InitialiseServerCorvane(null, null, null);
    }

    /// <summary>
    /// Answers with its own number for any currency, so the balance read through the facade tells
    /// which of two registered markets is in use.
    /// </summary>
    private sealed class FixedBalanceMarket(int balance) : MarketManager
    {
        public override int GetBalanceForCurrency(string currencyCode) => balance;
    }
}
