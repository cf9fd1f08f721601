/*
 * Checks how server answers become named locations with ads, how a location's rotation index is
 * kept in the save data, and how counters decide whether it may show. Ad and Location build JSON
 * fragments; Answer joins them into a response for the manager, while InitLocation makes a single
 * location without the manager. Locations made within one test share the harness's save data, so
 * making one again under the same name plays the part of a new launch.
 */
using System.Collections;
using Mirovan.Ads;
using Mirovan.Foundation;
using Mirovan.Tests.Foundation;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Ads;

/// <summary>Campaign answers grouped into locations, their rotation kept in the save data, and their pacing.</summary>
[Collection("GameHost")]
public sealed class CrossPromotionLocationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the harness exists before the server object
    /// below is made.
    /// </summary>
    private readonly SdkHarness m_sdk = new();
    private readonly ServerCache m_serverCache = new VLServer.Server.Server().GetServerCache();

    public void Dispose() => m_sdk.Dispose();

    [Fact]
    public void AdsAreGroupedByTheirLocationsNameInHitOrderAndBrokenAdsAreSkipped()
    {
        var manager = new CrossPromotionManager();

        // Ads are grouped by the location's name, not its id: locI and locI2 are both named
        // Interstitial, so a1 and a2 end up in one location. The ad x is left out because its
        // location is not in the answer, and u because its location has an empty name.
        manager.GetCrossPromotionCache(Answer(
            [Ad("a1", "locI", "first"), Ad("b1", "locB", "boot"), Ad("x", "missing", "orphan"), Ad("u", "locU", "unnamed"),
                Ad("a2", "locI2", "second")],
            Location("locI", "Interstitial"), Location("locB", "Boot"), Location("locU", ""),
            Location("locI2", "Interstitial", "\"show_ads\": false")));

        Assert.Equal(["Interstitial", "Boot"], manager.LocationNames);
        CrossPromotionLocation interstitial = manager.GetLocationSettings("Interstitial")!;
        Assert.Equal(2, interstitial.AdsCount);
        Assert.Equal("first", interstitial.GetAd()!.name);
        Assert.True(interstitial.ShowAds); // the first document met stays the location's settings
        Assert.True(manager.CanShowCrossPromotionAtLocation("Boot"));
        Assert.False(manager.CanShowCrossPromotionAtLocation("Ambient"));
        Assert.Null(manager.GetLocationSettings(""));

        // A later answer without the boot ads leaves that location empty.
        manager.GetCrossPromotionSuccess(Answer([Ad("a1", "locI", "first")], Location("locI", "Interstitial")));
        // The location stays known but holds no ads, and that alone is enough to refuse a show.
        Assert.Equal(0, manager.GetLocationSettings("Boot")!.AdsCount);
        Assert.False(manager.CanShowCrossPromotionAtLocation("Boot"));
    }

    /// <summary>
    /// Three ads make 0 to 2 the valid indices. Without loopList the third bump gives 3, past the
    /// end, so CanShow turns false, and a further bump still counts on to 4. With loopList the
    /// third bump returns to 0 and showing never stops.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 3, 4 }, new[] { true, true, false, false })]
    [InlineData(true, new[] { 1, 2, 0, 1 }, new[] { true, true, true, true })]
    public void TheRotationStopsAtTheEndOrWrapsWithLoopList(bool loopList, int[] indices, bool[] canShow)
    {
        CrossPromotionLocation location = InitLocation("Ambient", "{\"loopList\": " + (loopList ? "true" : "false") + "}", "a", "b", "c");

        for (int i = 0; i < indices.Length; i++)
        {
            Assert.Equal(indices[i], location.BumpIndex());
            Assert.Equal(canShow[i], location.CanShow());
        }

        // The save data holds the index as it stands, even past the end: 4 without wrapping, 1
        // with it. The default of -1 would reveal that nothing had been stored.
        Assert.Equal(indices[^1], Corvane.Core!.GetInt("CrossPromotionLocIndex", -1, "Ambient"));
    }

    [Fact]
    public void AChangedAdListResetsTheStoredIndexWhileTheSessionKeepsItsOwnUntilTheNextInit()
    {
        CrossPromotionLocation location = InitLocation("Ambient", null, "a", "b", "c");
        location.BumpIndex();
        location.BumpIndex();
        Assert.Equal(2, InitLocation("Ambient", null, "a", "b", "c").Index); // the same list restores the index

        location.AddAd(Parse<CrossPromotionAd>(Ad("d", "loc", "d")));
        // The fourth ad makes the list differ from the saved one, so this Init stores 0 but leaves
        // the running object at 2. The second Init below then takes up the stored 0.
        location.Init();

        Assert.Equal(2, location.Index);
        Assert.Equal(0, Corvane.Core!.GetInt("CrossPromotionLocIndex", -1, "Ambient"));
        location.Init();
        Assert.Equal(0, location.Index);
    }

    /// <summary>
    /// In the third row, bootsBeforeFirst 2 refuses launches one and two and the third shows;
    /// bootsBetween 3 then refuses three launches after each show, so the next ones come at
    /// launches seven and eleven.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "TTTT")]
    [InlineData(1, 0, "FTTT")]
    [InlineData(2, 3, "FFTFFFTFFFT")]
    public void BootPacingCountsOnlyTheLaunchesThatAsk(int beforeFirst, int between, string pattern)
    {
        string settings = "{\"bootsBeforeFirst\": " + beforeFirst + ", \"bootsBetween\": " + between + "}";
        foreach (char expected in pattern)
        {
            // Each launch makes its location anew; the counters live in the save data.
            CrossPromotionLocation launch = InitLocation("Boot", settings, "a");
            bool answer = launch.CanShow_BootsBetween();
            Assert.Equal(expected == 'T', answer);
            // Asking again within a launch has to repeat the answer without counting as another
            // launch, or the pattern would shift.
            Assert.Equal(answer, launch.CanShow_BootsBetween());
        }
    }

    [Fact]
    public void AdPacingPassesFirstThenWaitsForTheCountedInterstitials()
    {
        CrossPromotionLocation location = InitLocation("Interstitial", "{\"adsBeforeFirst\": 0, \"adsBetween\": 2}", "a");

        // With adsBeforeFirst 0 the first question passes at once. Unlike the boot pacing, a pass
        // is used up by asking: the next question is refused until two more interstitials have
        // been counted.
        Assert.True(location.CanShow_AdsBetween());
        Assert.False(location.CanShow_AdsBetween());
        location.IncreaseAdsBetweenCounter();
        Assert.False(location.CanShow_AdsBetween());
        location.IncreaseAdsBetweenCounter();
        Assert.True(location.CanShow_AdsBetween());
        Assert.False(location.CanShow_AdsBetween());
    }

    [Fact]
    public void AMinimumOfInterstitialsThisSessionHoldsBackLaterShows()
    {
        string settings = "{\"adsBetween\": 1, \"minimumAdsBeforePerSession\": 2}";
        // The very first show is granted with no interstitial counted, so the session minimum of 2
        // does not hold it back.
        Assert.True(InitLocation("Interstitial", settings, "a").CanShow_AdsBetween());

        // A new object starts its session count at zero. One interstitial satisfies adsBetween 1
        // but not the session minimum of 2, so the first question is refused; the second
        // interstitial meets both.
        CrossPromotionLocation nextLaunch = InitLocation("Interstitial", settings, "a");
        nextLaunch.IncreaseAdsBetweenCounter();
        Assert.False(nextLaunch.CanShow_AdsBetween());
        nextLaunch.IncreaseAdsBetweenCounter();
        Assert.True(nextLaunch.CanShow_AdsBetween());
    }

    /// <summary>
    /// Values are not converted between types: 3000.5 is no integer, 99999999999 does not fit into
    /// an int, and neither 1 nor the text "true" is a boolean. Each gives the default, 0 or false,
    /// as do null and absent settings.
    /// </summary>
    [Theory]
    [InlineData("{\"delayBeforeClose\": 3000}", 3000, false)]
    [InlineData("{\"delayBeforeClose\": 3000.5, \"loopList\": 1}", 0, false)]
    [InlineData("{\"delayBeforeClose\": 99999999999, \"loopList\": \"true\"}", 0, false)]
    [InlineData("{\"delayBeforeClose\": null, \"loopList\": true}", 0, true)]
    [InlineData(null, 0, false)]
    public void ACustomSettingOfAnotherTypeCountsAsMissing(string? settings, int delay, bool loopList)
    {
        CrossPromotionLocation location = InitLocation("Interstitial", settings, "a");

        Assert.Equal(delay, location.GetIntParam(CrossPromotionLocation.EXTRAPARAM_DELAYBEFORECLOSE));
        Assert.Equal(loopList, location.GetBoolParam(CrossPromotionLocation.EXTRAPARAM_LOOPLIST));
    }

    /// <summary>
    /// The scheme decides: http, https, market and itms-apps pass, while javascript, file and
    /// intent are refused. Null, blank and relative addresses have no scheme and are refused too.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app/123", true)]
    [InlineData("http://example.com/x", true)]
    [InlineData("market://details?id=com.maker.game", true)]
    [InlineData("itms-apps://itunes.apple.com/app/id1", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("intent://x#Intent;end", false)]
    [InlineData("/relative/path", false)]
    public void OnlyHttpHttpsOrStoreAddressesAreOpened(string? url, bool opened) =>
        Assert.Equal(opened, CrossPromotion.IsOpenableUrl(url));

    /// <summary>
    /// Yields one keyed JSON member without outer braces, for the caller to wrap. Arguments go in
    /// unescaped, so they must not contain quotes or backslashes, and extra is raw JSON without a
    /// leading comma.
    /// </summary>
    internal static string Ad(string id, string locationId, string name, string extra = "") =>
        "\"" + id + "\": {\"object_id\": \"" + id + "\", \"object_type\": \"cross_promotion_ad\", \"location_id\": \"" + locationId
        + "\", \"name\": \"" + name + "\"" + (extra.Length > 0 ? ", " + extra : "") + "}";

    /// <summary>
    /// Here extra must not be empty, because a comma always precedes it. The customSettings text is
    /// inserted as a raw JSON value, so null leaves the member out.
    /// </summary>
    internal static string Location(string id, string name, string extra = "\"show_ads\": true", string? customSettings = null) =>
        "\"" + id + "\": {\"object_id\": \"" + id + "\", \"object_type\": \"cross_promotion_location\", \"name\": \"" + name + "\", "
        + extra + (customSettings != null ? ", \"custom_settings\": " + customSettings : "") + "}";

    private ResponseObjectHandler Answer(string[] ads, params string[] locations)
    {
        // A Hashtable keeps no order, so the order array carries it. Each key is cut from the ad's
        // text up to the first colon, quotes included, which means that an id must not contain a
        // colon.
        string order = string.Join(", ", ads.Select(a => a[..(a.IndexOf(':', StringComparison.Ordinal))]));
        string json = "{\"hits\": {" + string.Join(", ", ads) + "}, \"order\": [" + order + "], \"helper_objects\": {"
            + string.Join(", ", locations) + "}}";
        return new ResponseObjectHandler((Hashtable)JSON.JsonDecode(json)!, m_serverCache);
    }

    private static T Parse<T>(string keyed)
        where T : VLServer.Requests.ServerObjectDocument, new()
    {
        var document = new T();
        // Braces turn the keyed member into a whole JSON object, and its only value is the
        // document to parse; Single throws if there is not exactly one.
        document.ParseResponse((Hashtable)((Hashtable)JSON.JsonDecode("{" + keyed + "}")!).Values.Cast<object>().Single(), true);
        return document;
    }

    /// <summary>
    /// Each ad's name serves as its id too, so the names given decide whether Init sees the same
    /// list as before. Init also reads the save data, so an earlier call with the same location
    /// name affects the result.
    /// </summary>
    private CrossPromotionLocation InitLocation(string name, string? customSettings, params string[] adNames)
    {
        var info = Parse<CrossPromotionLocationInfo>(Location("loc", name, customSettings: customSettings));
        var location = new CrossPromotionLocation(name, info,
            [.. adNames.Select(n => Parse<CrossPromotionAd>(Ad(n, "loc", n)))], new CrossPromotionCache());
        location.Init();
        return location;
    }
}
