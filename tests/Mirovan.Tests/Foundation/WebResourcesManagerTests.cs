/*
 * Drives WebResourcesManager through downloads, restarts and damaged index files, and checks what
 * it answers and what it leaves on disk. The test class is itself the delegate, so each answer
 * lands in m_answers in the order it arrives. Files and index live at static paths, while each
 * manager keeps its own entries in memory; a second NewCache call therefore acts as a restart that
 * knows only what the index holds. Tests that damage the index must write it first and build a new
 * manager afterwards, since m_cache was initialised before the test body ran.
 */
using System.Formats.Nrbf;
using System.Text;
using Mirovan.Engine.Device;
using VLCore.WebResources;

namespace Mirovan.Tests.Foundation;

/// <summary>The web resource cache over the loopback backend: files, the MS-NRBF index and addresses that try to steer the path.</summary>
[Collection("GameHost")]
public sealed class WebResourcesManagerTests : IAsyncLifetime, WebResourcesManager.IDelegate
{
    /// <summary>
    /// Order matters: several tests compare positions to tell an answer given during the call from
    /// one that arrives after a download.
    /// </summary>
    private readonly List<(string Id, bool Succeeded)> m_answers = [];
    private WebFixture m_web = null!;
    private WebResourcesManager m_cache = null!;

    public async Task InitializeAsync()
    {
        // The backend has to be up first, because NewCache asks it for the base address.
        m_web = await WebFixture.StartAsync();
        m_cache = NewCache();
    }

    public async Task DisposeAsync() => await m_web.DisposeAsync();

    void WebResourcesManager.IDelegate.GetWebResourceCacheFinished(string resourceId, bool succeeded) => m_answers.Add((resourceId, succeeded));

    /// <summary>
    /// Follows one resource through its whole life: download, file name, index, restart and a
    /// repeated request.
    /// </summary>
    [Fact]
    public void ADownloadedResourceIsFiledByItsAddressAndSurvivesARestartThroughTheIndex()
    {
        m_web.Backend.ServeFile("level/intro.json", "{\"a\":1}"u8.ToArray());

        m_cache.CacheResource("level/intro.json", "intro", this);
        m_web.RunUntil(() => m_answers.Count == 1, "the resource download");

        Assert.Equal(("intro", true), m_answers[0]);
        string file = m_cache.GetCachedResource("level/intro.json")!;
        // The name is the MD5 hash of the relative address as the caller gave it, without the base
        // address, followed by the extension.
        Assert.Equal(Path.Combine(WebResourcesManager.CACHED_RESOURCES_PATH!, VLCore.Utils.Encryption.CalculateMD5Hash("level/intro.json") + ".json"), file);
        Assert.Equal("{\"a\":1}", File.ReadAllText(file));

        // The index is a real MS-NRBF dictionary, read back with the platform's own decoder.
        using (FileStream index = File.OpenRead(WebResourcesManager.CACHED_DATA_LIST_PATH!))
        {
            ClassRecord root = NrbfDecoder.DecodeClassRecord(index);
            Assert.StartsWith("System.Collections.Generic.Dictionary`2", root.TypeName.FullName, StringComparison.Ordinal);
        }

        WebResourcesManager restarted = NewCache();
        Assert.True(restarted.IsResourceCached("level/intro.json", false));
        // A resource already held is answered during the call, so m_answers[1] can be read without
        // stepping the host, and the backend sees no second request.
        m_cache.CacheResource("level/intro.json", "again", this);
        Assert.Equal(("again", true), m_answers[1]);
        Assert.Equal(1, m_web.Backend.FileHits("level/intro.json"));
    }

    /// <summary>
    /// Without an extension the file name is the bare hash, with no trailing dot. The empty
    /// extension must also pass the checks made when the index is read, or the entry would be lost
    /// at the restart.
    /// </summary>
    [Fact]
    public void AResourceWithoutAnExtensionIsFiledWithoutOneAndItsEntrySurvivesARestart()
    {
        m_web.Backend.ServeFile("level/readme", "r"u8.ToArray());

        m_cache.CacheResource("level/readme", "readme", this);
        m_web.RunUntil(() => m_answers.Count == 1, "the resource download");
        WebResourcesManager restarted = NewCache();

        Assert.Equal(("readme", true), m_answers[0]);
        Assert.Equal(["level/readme"], restarted.CachedUrls);
        Assert.Equal(
            Path.Combine(WebResourcesManager.CACHED_RESOURCES_PATH!, VLCore.Utils.Encryption.CalculateMD5Hash("level/readme")),
            restarted.GetCachedResource("level/readme"));
    }

    /// <summary>
    /// Covers an index with bytes that do not parse and one of zero length; both must lead to a
    /// reset rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[0])]
    public void AnUnreadableIndexIsDeletedAndTheCacheStartsEmptyAndIsRebuilt(byte[] index)
    {
        File.WriteAllBytes(WebResourcesManager.CACHED_DATA_LIST_PATH!, index);

        WebResourcesManager cache = NewCache();

        Assert.Empty(cache.CachedUrls);
        // Checked before the download below, because a finished download writes a new index at the
        // same path.
        Assert.False(File.Exists(WebResourcesManager.CACHED_DATA_LIST_PATH));
        m_web.Backend.ServeFile("a.txt", "a"u8.ToArray());
        cache.CacheResource("a.txt", "a", this);
        m_web.RunUntil(() => m_answers.Count == 1, "the download after the reset");
        // Another manager reads the index again, which shows that the rebuilt file is readable and
        // not only that the entry is in memory.
        Assert.True(NewCache().IsResourceCached("a.txt", false));
    }

    [Fact]
    public void AnIndexOfAnotherClassIsNotDeserialisedButDeleted()
    {
        // A well-formed stream whose root is a class the index never holds.
        var foreign = new Mirovan.Engine.Serialization.NrbfClass("System.Diagnostics.Process", null, ["name"], [Mirovan.Engine.Serialization.NrbfMemberType.String]);
        using (FileStream stream = File.Create(WebResourcesManager.CACHED_DATA_LIST_PATH!))
        {
            Mirovan.Engine.Serialization.NrbfGraphWriter.Write(new Mirovan.Engine.Serialization.NrbfObject(foreign, "x"), stream);
        }

        // The stream parses, unlike in the test above, so the refusal has to come from the type of
        // its root. The outcome is the same: the file is deleted, the cache is empty and a warning
        // is logged.
        Assert.Empty(NewCache().CachedUrls);
        Assert.False(File.Exists(WebResourcesManager.CACHED_DATA_LIST_PATH));
        Assert.True(m_web.Sdk.Logged(Mirovan.Engine.Core.LogLevel.Warning, "it is deleted and the cache starts empty"));
    }

    // Each row: the entry's address (its key), then its cache data as stored, and the log line's reason.
    public static TheoryData<string, string?, long, string?, string> BadEntries => new()
    {
        { "a.bin", "a.bin", 1_700_000_000, "mp\0", "its extension" },
        { "a.bin", "a.bin", 1_700_000_000, "../x", "its extension" },
        { "a.bin", "a.bin", 1_700_000_000, "p g", "its extension" },
        { "a.bin", "a.bin", 1_700_000_000, "verylongext", "its extension" },
        { "a.bin", "a.bin", 1_700_000_000, null, "its extension" },
        { "a.bin", "a.bin", -1, "bin", "its time stamp" },
        { "a.bin", "a.bin", long.MinValue, "bin", "its time stamp" },
        { "a.bin", "a.bin", long.MaxValue, "bin", "its time stamp" },
        { "a.bin", "b.bin", 1_700_000_000, "bin", "its cache data names another address" },
        { "a.bin", null, 1_700_000_000, "bin", "its cache data names another address" },
        { "", "", 1_700_000_000, "bin", "its address" },
    };

    /// <summary>
    /// Puts one bad entry beside a good one that a real download wrote, so a pass means that only
    /// the bad entry is dropped and the rest of the index is kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AnIndexEntryIsCheckedAsADownloadWritesItAndABadOneIsDroppedWithALogLine(string key, string? url, long timeStamp, string? format, string reason)
    {
        m_web.Backend.ServeFile("good.txt", "g"u8.ToArray());
        m_cache.CacheResource("good.txt", "good", this);
        m_web.RunUntil(() => m_answers.Count == 1, "the good download");
        Dictionary<string, WebResourcesManager.CacheData> index;
        using (FileStream stream = File.OpenRead(WebResourcesManager.CACHED_DATA_LIST_PATH!))
        {
            index = WebResourcesManager.ReadIndex(stream);
        }

        // The null-forgiving marks let the rows with a null address or extension through to the
        // writer, as a damaged index could hold them.
        index[key] = new WebResourcesManager.CacheData { url = url!, timeStamp = timeStamp, format = format! };
        using (FileStream stream = File.Create(WebResourcesManager.CACHED_DATA_LIST_PATH!))
        {
            WebResourcesManager.WriteIndex(index, stream);
        }

        WebResourcesManager cache = NewCache();

        Assert.Equal(["good.txt"], cache.CachedUrls);
        // The log counts entries from one and the bad entry was added after the good one, hence
        // entry 2.
        Assert.True(m_web.Sdk.Logged(Mirovan.Engine.Core.LogLevel.Warning, "Web resources: index entry 2 is dropped: " + reason));
        Assert.False(cache.IsResourceCached(key, true));
        Assert.Null(cache.GetCachedResource(key));
        // Expiry must run without trouble after a row such as long.MinValue or long.MaxValue has
        // been dropped, and must keep the good entry, which was downloaded moments ago.
        cache.RemoveExpiredResources();
        Assert.True(cache.IsResourceCached("good.txt", false));
    }

    /// <summary>
    /// The query is cut off first, then the text after the last dot of the last segment is taken if
    /// it is one to eight letters or digits. So "pics/a.png?v=2" gives "png", "pics/a.tar.gz" gives
    /// "gz", and "pics/a.verylongext" gives nothing because eleven characters are too many. The dot
    /// in "pics.d/readme" belongs to a folder and does not count.
    /// </summary>
    [Theory]
    [InlineData("pics/a.png", "png")]
    [InlineData("pics/a.tar.gz", "gz")]
    [InlineData("pics/a.png?v=2", "png")]
    [InlineData("pics/a?x=../../evil.sh", "")]
    [InlineData("pics/../../../etc/passwd", "")]
    [InlineData("pics/a.png/..%2f..%2fevil", "")]
    [InlineData("pics/a.verylongext", "")]
    [InlineData("pics/a.p-g", "")]
    [InlineData("pics/a.", "")]
    [InlineData("pics.d/readme", "")]
    public void TheExtensionIsOneToEightLettersAndDigitsOfTheLastSegment(string url, string format) =>
        Assert.Equal(format, WebResourcesManager.FormatOf(url));

    [Theory]
    [InlineData("../../escape.bin")]
    [InlineData("x?name=../../../../tmp/evil.sh")]
    [InlineData("big.file.extensionthatislong")]
    public void SteeringAddressesNeverWriteOutsideTheCacheFolder(string url)
    {
        // The query and the "../" steps are removed from the served name, so
        // "x?name=../../../../tmp/evil.sh" is served as "x". The test waits for an answer and
        // accepts either result; only the files written matter.
        m_web.Backend.ServeFile(url.Split('?')[0].Replace("../", "", StringComparison.Ordinal), "x"u8.ToArray());
        string root = Path.GetFullPath(DeviceServices.Current!.RootFolder);
        // A snapshot of the whole root folder, so that a file written anywhere below it shows up
        // in the comparison.
        string[] before = Directory.GetFiles(root, "*", SearchOption.AllDirectories);

        m_cache.CacheResource(url, "steer", this);
        m_web.RunUntil(() => m_answers.Count == 1, "the answer for " + url);

        // The closing separator keeps a sibling folder whose name merely begins the same way from
        // passing the prefix check.
        string folder = Path.GetFullPath(WebResourcesManager.CACHED_RESOURCES_PATH!) + Path.DirectorySeparatorChar;
        // The index is left out by name because a successful download rightly updates it.
        string[] added = [.. Directory.GetFiles(root, "*", SearchOption.AllDirectories).Except(before)
            .Where(f => !f.EndsWith(WebResourcesManager.CACHED_DATA_LIST_NAME, StringComparison.Ordinal))];
        Assert.All(added, f => Assert.StartsWith(folder, f, StringComparison.Ordinal));
        // An MD5 hash has 16 bytes, so 32 hexadecimal digits, here in upper case. The third
        // address has an ending of 19 characters, which is over the limit of eight, so its file
        // carries no extension.
        Assert.All(added, f => Assert.Matches("^[0-9A-F]{32}(\\.[A-Za-z0-9]{1,8})?$", Path.GetFileName(f)));
    }

    /// <summary>
    /// The last row refuses a good answer by size: the body has ten bytes and the limit is three.
    /// In the other rows 0 leaves the limit as it was.
    /// </summary>
    [Theory]
    [InlineData(404, 0L)]
    [InlineData(302, 0L)]
    [InlineData(200, 3L)]
    public void ARefusedDownloadAnswersFalseAndWritesNothingAndALaterTryDownloadsAgain(int status, long maxResourceBytes)
    {
        m_web.Backend.ServeFile("r.bin", "0123456789"u8.ToArray(), status: status);
        if (maxResourceBytes > 0)
        {
            (m_web.Settings.webImageSettings ??= new()).maxResourceBytes = maxResourceBytes;
        }

        m_cache.CacheResource("r.bin", "r", this);
        m_web.RunUntil(() => m_answers.Count == 1, "the refused download");
        // The second try must reach the backend again, which shows that a failure is neither
        // remembered nor leaves the address marked as being downloaded.
        m_cache.CacheResource("r.bin", "r", this);
        m_web.RunUntil(() => m_answers.Count == 2, "the second try");

        Assert.Equal([("r", false), ("r", false)], m_answers);
        Assert.Equal(2, m_web.Backend.FileHits("r.bin"));
        Assert.Null(m_cache.GetCachedResource("r.bin"));
        // The folder may be absent or present but empty; both mean that nothing was written.
        Assert.False(Directory.Exists(WebResourcesManager.CACHED_RESOURCES_PATH)
            && Directory.EnumerateFiles(WebResourcesManager.CACHED_RESOURCES_PATH!).Any());
    }

    [Fact]
    public void AnEntryWhoseFileIsGoneIsDroppedAndAnEmptyAddressAnswersFalse()
    {
        m_web.Backend.ServeFile("gone.txt", "g"u8.ToArray());
        m_cache.CacheResource("gone.txt", "gone", this);
        m_web.RunUntil(() => m_answers.Count == 1, "the download");
        // Deletes the file behind the manager's back, so the entry in memory and in the index now
        // points to nothing.
        File.Delete(m_cache.GetCachedResource("gone.txt")!);

        Assert.False(m_cache.IsResourceCached("gone.txt", true));
        // A new manager has no entry either, so the loss does not come back with a restart.
        Assert.Empty(NewCache().CachedUrls);
        m_cache.CacheResource("", "empty", this);
        Assert.Equal(("empty", false), m_answers[^1]);
    }

    [Fact]
    public void ASecondRequestForAnAddressBeingDownloadedAnswersFalseAtOnce()
    {
        // The delay keeps the first download open while the second request is made.
        m_web.Backend.ServeFile("twice.bin", "t"u8.ToArray(), delay: TimeSpan.FromMilliseconds(200));

        m_cache.CacheResource("twice.bin", "first", this);
        m_cache.CacheResource("twice.bin", "second", this);

        // The second caller is turned away during its call and is not told later when the first
        // download succeeds; it would have to ask again.
        Assert.Equal([("second", false)], m_answers);
        m_web.RunUntil(() => m_answers.Count == 2, "the first download");
        Assert.Equal(("first", true), m_answers[1]);
        Assert.Equal(1, m_web.Backend.FileHits("twice.bin"));
    }

    /// <summary>
    /// The limit is 259200 seconds, which is three days of 86400. An entry of exactly that age is
    /// kept and one a second older is dropped.
    /// </summary>
    [Theory]
    [InlineData(259200, true)]
    [InlineData(259201, false)]
    public void ExpiryDropsOldEntriesFromTheIndexButKeepsTheirFiles(int ageSeconds, bool kept)
    {
        // A stopped clock on a whole second, so the stored second is exact.
        DeviceClock clock = DeviceServices.Current!.Clock;
        clock.Freeze();
        clock.Set(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        m_web.Backend.ServeFile("old.txt", "o"u8.ToArray());
        m_cache.CacheResource("old.txt", "old", this);
        m_web.RunUntil(() => m_answers.Count == 1, "the download");
        string file = m_cache.GetCachedResource("old.txt")!;
        // The clock moves only after the download has finished, so the entry's age is exactly
        // ageSeconds.
        clock.Advance(TimeSpan.FromSeconds(ageSeconds));

        m_cache.RemoveExpiredResources();

        Assert.Equal(kept, m_cache.IsResourceCached("old.txt", false));
        // The new manager knows only the index, so this checks that the expiry was written to disk
        // as well.
        Assert.Equal(kept, NewCache().IsResourceCached("old.txt", false));
        Assert.True(File.Exists(file));
    }

    /// <summary>
    /// Builds a manager the way a game start does: base address first, then Initialise, which reads
    /// the index left by earlier managers or deletes it if it cannot be used.
    /// </summary>
    private WebResourcesManager NewCache()
    {
        var cache = new WebResourcesManager();
        cache.SetContentBaseURL(m_web.Backend.FileUrl(""));
        cache.Initialise();
        return cache;
    }
}
