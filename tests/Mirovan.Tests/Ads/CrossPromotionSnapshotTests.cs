/*
 * Builds a small cache snapshot holding one document of four kinds, each under its own cache key,
 * and checks it from two sides. One test reads the bytes back through CacheSnapshotSerializer and
 * compares field values. The other decodes the same bytes with the platform's NRBF decoder, which
 * needs no game types, and compares class names and member orders. Both start from Bytes(), so a
 * changed field there has to be followed in both. The constructor resets the static server state
 * before it registers the document types, and Dispose resets it again for the next test.
 */
using Mirovan.Foundation;
using System.Collections;
using System.Formats.Nrbf;
using Mirovan.Engine.Core;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Ads;

/// <summary>The cross-promotion documents in a cache snapshot: under their agreed class names and member orders, and back.</summary>
[Collection("GameHost")]
public sealed class CrossPromotionSnapshotTests : IDisposable
{
    /// <summary>
    /// Expect appends these after a document's own members, so they must come last in the stream
    /// and in just this order.
    /// </summary>
    private static readonly string[] s_identity = ["objectID", "objectType", "deletedOn", "createdOn", "updatedOn", "isTempObject"];

    private readonly GameHost m_host = new(new GameHostOptions());

    public CrossPromotionSnapshotTests()
    {
        ServerStaticState.Reset();
        SdkServerObjects.RegisterTypes();
    }

    public void Dispose()
    {
        // The host goes first and the static state after it, so nothing the host does while
        // closing is left behind by the reset.
        m_host.Dispose();
        ServerStaticState.Reset();
    }

    [Fact]
    public void TheDocumentsReadBackWithTheirNestedCampaignsStagesAndTimers()
    {
        ServerCache.CacheSerializer read = CacheSnapshotSerializer.Deserialise(new MemoryStream(Bytes()))!;

        // IsType demands the exact class, so a document read back as a base class or a plain table
        // would fail here.
        var ad = Assert.IsType<CrossPromotionAd>(read.cacheObjects["ad"]);
        Assert.Equal(("loc", "hero", 2, "https://cdn.example/hero.mp4", -1, "https://store.example/hero", 3000L),
            (ad.locationId, ad.name, ad.adIndex, ad.videoUrl, ad.loopCount, ad.actionUrl, ad.timer));
        var location = Assert.IsType<CrossPromotionLocationInfo>(read.cacheObjects["loc"]);
        // The two custom settings are compared as boxed values, so the number must come back as an
        // int; a long 3000 would not be equal.
        Assert.Equal(("Interstitial", true, 3000, true), (location.name, location.mute, location.customSettings!["delayBeforeClose"], location.customSettings["loopList"]));
        var set = Assert.IsType<XPromoStruct>(read.cacheObjects["set"]);
        Assert.Equal((1.5f, "cr-1", 0.25f), (set.currentLtv, set.orderedCampaigns![0].creativeID, set.orderedCampaigns[0].probability));
        var creative = Assert.IsType<XPromoCreative>(read.cacheObjects["cr-1"]);
        Assert.Equal(("skip", 5000), (creative.stages![0].timers![0].key, creative.stages[0].timers![0].value));
    }

    [Fact]
    public void ThePlatformDecoderSeesTheAgreedClassNamesAndMemberOrders()
    {
        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(Bytes()));
        // The dictionary is stored as an array of key and value pairs, so the documents are picked
        // out by their cache key and not by their place in the array.
        var pairs = ((SZArrayRecord<SerializationRecord?>)root.GetClassRecord("cacheObjects")!.GetArrayRecord("KeyValuePairs")!).GetArray();
        Dictionary<string, ClassRecord> documents = pairs.Cast<ClassRecord>().ToDictionary(p => p.GetString("key")!, p => p.GetClassRecord("value")!);

        Expect(documents["ad"], "VLServer.Requests.CrossPromotionAd",
            "locationId", "name", "adIndex", "videoUrl", "loopCount", "status", "actionUrl", "backupImageUrl", "timer");
        Expect(documents["loc"], "VLServer.Requests.CrossPromotionLocationInfo", "name", "mute", "showAds", "dailyReset", "customSettings");
        Expect(documents["set"], "VLServer.Requests.XPromoStruct",
            "currentLtv", "maxImpressionsPerSession", "cooldownCount", "cooldownMs", "orderedCampaigns", "weightedCampaigns");
        Expect(documents["cr-1"], "VLServer.Requests.XPromoCreative", "name", "adType", "targetGameID", "orientation", "stages");
        Expect(Element(documents["set"], "orderedCampaigns"), "VLServer.Requests.XPromoCampaign",
            "creativeID", "campaignID", "type", "clickUrl", "tenjinCampaignName", "impressionIndex", "probability", "minLtv", "bid");
        // Stages lie inside the creative and timers inside the stage, so the nested records are
        // reached one level at a time.
        ClassRecord stage = Element(documents["cr-1"], "stages");
        Expect(stage, "VLServer.Requests.XPromoCreative+Stage", "url", "assetType", "timers");
        Expect(Element(stage, "timers"), "VLServer.Requests.XPromoCreative+Timer", "key", "value");
    }

    private static void Expect(ClassRecord record, string className, params string[] members)
    {
        Assert.Equal(className, record.TypeName.FullName);
        // Comparing the sequences checks the order too: two swapped members fail although the set
        // of names is the same.
        Assert.Equal([.. members, .. s_identity], record.MemberNames);
    }

    /// <summary>
    /// Takes only the first element, which must be a class record; an empty array or a null member
    /// makes the test fail with an exception.
    /// </summary>
    private static ClassRecord Element(ClassRecord record, string member) =>
        (ClassRecord)((SZArrayRecord<SerializationRecord?>)record.GetArrayRecord(member)!).GetArray()[0]!;

    private static byte[] Bytes()
    {
        var root = new ServerCache.CacheSerializer();
        root.cacheObjects["ad"] = new CrossPromotionAd
        {
            objectID = "ad",
            objectType = "cross_promotion_ad",
            locationId = "loc",
            name = "hero",
            adIndex = 2,
            videoUrl = "https://cdn.example/hero.mp4",
            loopCount = -1,
            actionUrl = "https://store.example/hero",
            timer = 3000,
        };
        root.cacheObjects["loc"] = new CrossPromotionLocationInfo
        {
            objectID = "loc",
            objectType = "cross_promotion_location",
            name = "Interstitial",
            mute = true,
            customSettings = new Hashtable { ["delayBeforeClose"] = 3000, ["loopList"] = true },
        };
        root.cacheObjects["set"] = new XPromoStruct
        {
            objectID = "set",
            objectType = "xpromo_struct",
            currentLtv = 1.5f,
            orderedCampaigns = [new XPromoCampaign { creativeID = "cr-1", type = "ml", probability = 0.25f }],
            weightedCampaigns = [],
        };
        // The key equals the creativeID of the campaign in the set above, the way a campaign
        // refers to its creative.
        root.cacheObjects["cr-1"] = new XPromoCreative
        {
            objectID = "cr-1",
            objectType = "xpromo_creative",
            name = "Spring sale",
            stages = [new XPromoCreative.Stage { url = "https://cdn.example/a.mp4", assetType = "mp4", timers = [new XPromoCreative.Timer { key = "skip", value = 5000 }] }],
        };
        using MemoryStream buffer = CacheSnapshotSerializer.Serialise(root);
        // ToArray copies the whole content whatever the stream's position is, so the buffer can be
        // disposed on return.
        return buffer.ToArray();
    }
}
