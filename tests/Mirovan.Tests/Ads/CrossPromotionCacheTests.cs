/*
 * Exercises the campaign video cache with downloads from a loopback server into the device's
 * persistent folder. A web fixture is started before each test and disposed after it, and the test
 * makes its own cache object. Download tests call CacheVideo and run the fixture until the video
 * or the request shows up. The list file on disk is what one cache object passes to the next, so
 * tests of stored or damaged lists write that file first and then call Init to read it.
 */
using System.Formats.Nrbf;
using Mirovan.Ads;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;
using Mirovan.Tests.Foundation;
using VLCore.Utils;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Ads;

/// <summary>The campaign video cache over the loopback backend: real downloads, real files and the MS-NRBF list.</summary>
[Collection("GameHost")]
public sealed class CrossPromotionCacheTests : IAsyncLifetime
{
    /// <summary>
    /// Serves only as file content to store and compare; no test here plays it.
    /// </summary>
    private static readonly byte[] s_video = [0x00, 0x00, 0x00, 0x18, 0x66, 0x74, 0x79, 0x70, 0x6d, 0x70, 0x34, 0x32];

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body, so tests can rely on it
    /// despite the null! here.
    /// </summary>
    private WebFixture m_web = null!;

    /// <summary>
    /// Looked up on each use and not stored, so the path follows the device services in place at
    /// that moment.
    /// </summary>
    private static string Persistent => DeviceServices.Current!.PersistentDataPath;

    public async Task InitializeAsync() => m_web = await WebFixture.StartAsync();

    public async Task DisposeAsync() => await m_web.DisposeAsync();

    /// <summary>
    /// The extension is taken from the last path segment, without query or fragment, and keeps its
    /// case: trailer.WebM?v=3#t gives WebM. The other rows fall back to mp4: no extension, a dot
    /// only in a folder name (v.d), one that is too long, one with a character such as '-' or '%',
    /// or dots that stand only in the query. The hash covers the whole address, so apart from the
    /// extension none of its text reaches the file name.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/v/trailer.mp4", "mp4")]
    [InlineData("https://cdn.example/v/trailer.WebM?v=3#t", "WebM")]
    [InlineData("https://cdn.example/v/trailer", "mp4")]
    [InlineData("https://cdn.example/v.d/trailer", "mp4")]
    [InlineData("https://cdn.example/v/trailer.mp4extralong", "mp4")]
    [InlineData("https://cdn.example/v/trailer.m-4", "mp4")]
    [InlineData("https://cdn.example/v/a.mp4/..%2f..%2fevil", "mp4")]
    [InlineData("https://cdn.example/v/a?name=../../x.sh", "mp4")]
    public void AVideoIsFiledInThePersistentFolderByTheHashOfItsAddressAndASafeExtension(string url, string format)
    {
        Assert.Equal(format, CrossPromotionCache.FormatOf(url));
        Assert.Equal(Persistent + "/crossPromoCachedVideo" + Encryption.CalculateMD5Hash(url) + "." + format,
            CrossPromotionCache.ComposeVideoPath(url, CrossPromotionCache.FormatOf(url)));
    }

    [Fact]
    public void AnAddressAskedTwiceWhileItDownloadsIsFetchedOnceAndKeptAcrossLaunches()
    {
        // The delay keeps the first transfer under way when the second CacheVideo call comes, so
        // the hit count tests the joining of two requests and not a finished entry.
        m_web.Backend.ServeFile("videos/a.mp4", s_video, delay: TimeSpan.FromMilliseconds(200));
        string url = m_web.Backend.FileUrl("videos/a.mp4");
        var cache = new CrossPromotionCache();

        cache.CacheVideo(url);
        cache.CacheVideo(url);
        m_web.RunUntil(() => cache.GetCachedVideo(url) != null, "the video download");

        Assert.Equal(1, m_web.Backend.FileHits("videos/a.mp4"));
        Assert.Equal(s_video, File.ReadAllBytes(cache.GetCachedVideo(url)!));
        Assert.Empty(Directory.GetFiles(Persistent, "*.tmp"));

        // The list is a real MS-NRBF generic list of records, read back with the platform's decoder.
        using (FileStream list = File.OpenRead(Persistent + "/crossPromoCachedList"))
        {
            ClassRecord root = NrbfDecoder.DecodeClassRecord(list);
            Assert.StartsWith("System.Collections.Generic.List`1", root.TypeName.FullName, StringComparison.Ordinal);
            Assert.Equal(1, root.GetInt32("_size"));
        }

        // A new object stands for the next launch: it knows only what Init reads from the list
        // file.
        var next = new CrossPromotionCache();
        next.Init();
        CPCacheData entry = Assert.Single(next.KnownVideos);
        Assert.Equal((url, "mp4"), (entry.URL, entry.format));
        // The entry read from disk has to stop this call from starting a transfer, so the server
        // still counts one hit after the next frame.
        next.CacheVideo(url);
        m_web.Host.Step();
        Assert.Equal(1, m_web.Backend.FileHits("videos/a.mp4"));
    }

    [Fact]
    public void AVideoFileDeletedByHandDropsItsEntryAndIsDownloadedAgain()
    {
        m_web.Backend.ServeFile("videos/b.mp4", s_video);
        string url = m_web.Backend.FileUrl("videos/b.mp4");
        var cache = new CrossPromotionCache();
        cache.CacheVideo(url);
        m_web.RunUntil(() => cache.GetCachedVideo(url) != null, "the first download");

        File.Delete(cache.GetVideoPath(url)!);

        // The lookup itself notices the missing file and drops the entry, so it has to come before
        // the check of KnownVideos.
        Assert.Null(cache.GetCachedVideo(url));
        Assert.Empty(cache.KnownVideos);
        // Reading the list into a fresh cache shows that the drop was saved to disk and not only
        // made in memory.
        var reread = new CrossPromotionCache();
        reread.Init();
        Assert.Empty(reread.KnownVideos);
        cache.CacheVideo(url);
        m_web.RunUntil(() => cache.GetCachedVideo(url) != null, "the second download");
        Assert.Equal(2, m_web.Backend.FileHits("videos/b.mp4"));
    }

    [Fact]
    public void EveryEntryOfAMissingVideoIsDroppedAndNoneIsSkipped()
    {
        // Two entries of the same missing video side by side, then a present one.
        string present = "https://cdn.example/present.mp4";
        // An entry counts as cached only while its file exists, so the file is put at the path the
        // cache will compose.
        File.WriteAllBytes(CrossPromotionCache.ComposeVideoPath(present, "mp4")!, s_video);
        WriteList(
            new CPCacheData { URL = "https://cdn.example/gone.mp4", timeStamp = 1, format = "mp4" },
            new CPCacheData { URL = "https://cdn.example/gone.mp4", timeStamp = 2, format = "mp4" },
            new CPCacheData { URL = present, timeStamp = 3, format = "mp4" });
        var cache = new CrossPromotionCache();
        cache.Init();

        // One lookup has to remove both entries. A forward loop that removes index 0 and moves on
        // to index 1 would miss the second entry, which has shifted down to 0.
        Assert.False(cache.IsVideoCached("https://cdn.example/gone.mp4", false));

        Assert.Equal([present], cache.KnownVideos.Select(v => v.URL));
        Assert.True(cache.IsVideoCached(present, false));
    }

    /// <summary>
    /// The first two rows fail by status. The third is answered with 200, but its 12 bytes exceed
    /// the limit of 8, so it has to be refused for its size.
    /// </summary>
    [Theory]
    [InlineData(404, 12, 0)]
    [InlineData(500, 12, 0)]
    [InlineData(200, 12, 8)]
    public void AFailedOrOversizedDownloadLeavesNoFileAndNoEntry(int status, int size, long maxVideoBytes)
    {
        m_web.Settings.crossPromotionSettings = new CrossPromotionSettings { maxVideoBytes = maxVideoBytes };
        m_web.Backend.ServeFile("videos/c.mp4", new byte[size], status: status);
        string url = m_web.Backend.FileUrl("videos/c.mp4");
        var cache = new CrossPromotionCache();

        cache.CacheVideo(url);
        // The wait ends once the server has counted the request, when the cache may not have
        // handled the answer yet. The thirty frames with short pauses give it time to do so;
        // without them the checks for absence could pass merely by being early.
        m_web.RunUntil(() => m_web.Backend.FileHits("videos/c.mp4") == 1, "the request");
        for (int i = 0; i < 30; i++)
        {
            m_web.Host.Step();
            Thread.Sleep(2);
        }

        Assert.Empty(cache.KnownVideos);
        Assert.False(File.Exists(CrossPromotionCache.ComposeVideoPath(url, "mp4")));
        Assert.Empty(Directory.GetFiles(Persistent, "*.tmp"));
    }

    /// <summary>
    /// Covers a file with meaningless bytes and one with none: Init must not throw, but warn and go
    /// on with no entries.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[0])]
    public void AnUnreadableListCountsAsEmpty(byte[] content)
    {
        File.WriteAllBytes(Persistent + "/crossPromoCachedList", content);
        var cache = new CrossPromotionCache();

        cache.Init();

        Assert.Empty(cache.KnownVideos);
        Assert.True(m_web.Sdk.Logged(Mirovan.Engine.Core.LogLevel.Warning, "it counts as empty"));
    }

    [Fact]
    public void AListOfAnotherClassIsNotDeserialised()
    {
        // The file is well-formed NRBF whose root names another class, so it has to be turned down
        // by its type and not for broken bytes.
        var foreign = new NrbfClass("System.Diagnostics.Process", null, ["name"], [NrbfMemberType.String]);
        using (FileStream stream = File.Create(Persistent + "/crossPromoCachedList"))
        {
            NrbfGraphWriter.Write(new NrbfObject(foreign, "x"), stream);
        }

        var cache = new CrossPromotionCache();
        cache.Init();

        Assert.Empty(cache.KnownVideos);
    }

    // Each row: the entry as stored, and the log line's reason.
    public static TheoryData<string?, long, string?, string> BadEntries => new()
    {
        { "https://cdn.example/b.mp4", 1_700_000_000, "mp\0", "its extension" },
        { "https://cdn.example/b.mp4", 1_700_000_000, "../x", "its extension" },
        { "https://cdn.example/b.mp4", 1_700_000_000, "", "its extension" },
        { "https://cdn.example/b.mp4", 1_700_000_000, null, "its extension" },
        { "https://cdn.example/b.mp4", -1, "mp4", "its time stamp" },
        { "https://cdn.example/b.mp4", long.MinValue, "mp4", "its time stamp" },
        { "https://cdn.example/b.mp4", long.MaxValue, "mp4", "its time stamp" },
        { "", 1_700_000_000, "mp4", "its address" },
        { null, 1_700_000_000, "mp4", "its address" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AListEntryIsCheckedAsADownloadWritesItAndABadOneIsDroppedWithALogLine(string? url, long timeStamp, string? format, string reason)
    {
        string good = "https://cdn.example/good.mp4";
        File.WriteAllBytes(CrossPromotionCache.ComposeVideoPath(good, "mp4")!, s_video);
        // The good entry comes first, which makes the bad one number 2 in the log line. Its time
        // stamp is the current time, so the later CleanOutDates call finds it younger than the
        // minimum age of three days and has to keep it.
        WriteList(
            new CPCacheData { URL = good, timeStamp = TimeUtils.GetEpochTimeSeconds(), format = "mp4" },
            new CPCacheData { URL = url!, timeStamp = timeStamp, format = format! });
        var cache = new CrossPromotionCache();

        cache.Init();

        Assert.Equal([good], cache.KnownVideos.Select(v => v.URL));
        Assert.True(m_web.Sdk.Logged(Mirovan.Engine.Core.LogLevel.Warning, "Cross-promotion: video list entry 2 is dropped: " + reason));
        cache.CleanOutDates();
        Assert.True(cache.IsVideoCached(good, false));
    }

    /// <summary>
    /// The setting is in milliseconds and the result in seconds: 864000000 / 1000 = 864000, which
    /// is ten days. Lower results are raised to 259200, so 0 and 259199999, one millisecond short
    /// of three days, both give the minimum.
    /// </summary>
    [Theory]
    [InlineData(0, 259200)]
    [InlineData(259199999, 259200)]
    [InlineData(864000000, 864000)]
    public void TheExpiryAgeIsTheSettingInSecondsButAtLeastThreeDays(long setting, long seconds)
    {
        m_web.Settings.crossPromotionSettings = new CrossPromotionSettings { videoCacheExpireTime = setting };
        var cache = new CrossPromotionCache();

        cache.CalculateExpireDate();

        Assert.Equal(seconds, cache.ExpireTimeSeconds);
    }

    /// <summary>
    /// Replaces the list file through the cache's own writer, so Init meets the format that the
    /// cache itself produces. The stream is closed on return, before a test reads the file.
    /// </summary>
    private static void WriteList(params CPCacheData[] entries)
    {
        using FileStream stream = File.Create(Persistent + "/crossPromoCachedList");
        CrossPromotionCache.WriteList(entries, stream);
    }
}
