/*
 * Sends picture requests through the static members of WebImage and checks whether the answer came
 * from the network, from memory or from a file. xUnit builds a new instance for each test and
 * InitializeAsync starts the fixture, so both answer lists begin empty. A test usually serves a
 * file, passes Succeeded and Failed as callbacks, which append to m_images and m_failures, and
 * lets RunUntil drive the host until a condition holds. The backend's FileHits count then tells a
 * download from a cache answer. Tests in the GameHost collection do not run in parallel with each
 * other, which matters because the state under test is static.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.TestBackend;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

/// <summary>Web pictures fetched from the loopback backend through the memory cache, the disk cache and the I/O queue.</summary>
[Collection("GameHost")]
public sealed class WebImageTests : IAsyncLifetime
{
    /// <summary>
    /// Width and height differ, so a decoder that swapped them would fail the size checks.
    /// </summary>
    private const int WIDTH = 16;
    private const int HEIGHT = 8;
    private const string KEY = "test";

    private static readonly byte[] s_png = TestImages.Png(WIDTH, HEIGHT, TestImages.Gradient(WIDTH, HEIGHT));
    private static readonly byte[] s_jpeg = TestImages.Jpeg(WIDTH, HEIGHT, TestImages.Gradient(WIDTH, HEIGHT));

    private readonly List<ServerImage> m_images = [];
    private readonly List<string> m_failures = [];
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs, so no test sees the
    /// null.
    /// </summary>
    private WebFixture m_web = null!;

    public async Task InitializeAsync() => m_web = await WebFixture.StartAsync();

    public async Task DisposeAsync() => await m_web.DisposeAsync();

    /// <summary>
    /// The expected hashes are fixed numbers because the hash names the cache file: "a" must give a
    /// path ending in /CACHE1597114298405795773. A changed hash would leave files already on disk
    /// unfound. The last row covers characters outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("", 1597114298405623550UL)]
    [InlineData("a", 1597114298405795773UL)]
    [InlineData("abc", 18446744073237098213UL)]
    [InlineData("http://x/1.png", 18446744072036668237UL)]
    [InlineData("Grüße, 世界", 18446744073650578695UL)]
    public void AddressHashesNameTheCacheFile(string url, ulong hash)
    {
        Assert.Equal(hash, WebImage.GetHashCodeInt64(url));
        Assert.Equal(DeviceServices.Current!.TemporaryCachePath + "/CACHE" + hash, WebImage.GetCacheFilePath(url));
    }

    [Theory]
    [InlineData("pic.png", "image/png")]
    [InlineData("pic.jpg", "image/jpeg")]
    public void ADownloadedPictureIsDecodedThenServedFromMemoryAndKeptOnDisk(string name, string contentType)
    {
        byte[] bytes = name.EndsWith(".png", StringComparison.Ordinal) ? s_png : s_jpeg;
        m_web.Backend.ServeFile(name, bytes, contentType);
        string url = m_web.Backend.FileUrl(name);
        var progress = new List<ProgressResponse>();

        // This first request finds both caches empty, so it must go to the backend and report
        // isCached as false.
        WebImage.Request(url, Succeeded, Failed, progress.Add, KEY, -1f);
        m_web.RunUntil(() => m_images.Count == 1, "the download of " + name);

        Assert.Empty(m_failures);
        Assert.Equal((WIDTH, HEIGHT, false), (m_images[0].texture.width, m_images[0].texture.height, m_images[0].isCached));
        Assert.Equal(new ProgressResponse(1f, true), progress[^1]);
        // The wait is separate because the success callback may come before the file is written.
        // The file must hold the downloaded bytes unchanged, not a picture encoded again.
        m_web.RunUntil(() => File.Exists(WebImage.GetCacheFilePath(url)), "the disk cache file");
        Assert.Equal(bytes, File.ReadAllBytes(WebImage.GetCacheFilePath(url)!));

        // No frame is stepped after this call, so the memory cache has to answer inside Request
        // itself. A different key still gets the same texture object, and the hit count stays at
        // one.
        WebImage.Request(url, Succeeded, Failed, null, "other", -1f);

        Assert.Equal(2, m_images.Count);
        Assert.Same(m_images[0].texture, m_images[1].texture);
        Assert.True(m_images[1].isCached);
        Assert.Equal(1, m_web.Backend.FileHits(name));
    }

    /// <summary>
    /// The time-out is in milliseconds and the age in seconds: 4320000 ms is 4320 s, so a file aged
    /// 4319 s is used and one aged exactly 4320 s is downloaded again. The third row shows a lower
    /// bound: 1000 ms would be one second, yet a file of 4319 s still counts as fresh.
    /// </summary>
    [Theory]
    [InlineData(4320000L, 4319, false)]
    [InlineData(4320000L, 4320, true)]
    [InlineData(1000L, 4319, false)]
    [InlineData(86400000L, 86399, false)]
    [InlineData(86400000L, 86400, true)]
    public void ADiskFileIsUsedWhileYoungerThanTheTimeOut(long imageCacheTimeout, int ageSeconds, bool downloads)
    {
        m_web.Backend.ServeFile("aged.png", s_png, "image/png");
        string url = m_web.Backend.FileUrl("aged.png");
        (m_web.Settings.webImageSettings ??= new()).imageCacheTimeout = imageCacheTimeout;
        string file = WebImage.GetCacheFilePath(url)!;
        File.WriteAllBytes(file, s_png);
        // The age is set against the device clock rather than the system clock, by moving the
        // file's last write time back.
        File.SetLastWriteTimeUtc(file, DeviceServices.Current!.Clock.UtcNow.AddSeconds(-ageSeconds));

        WebImage.Request(url, Succeeded, Failed, null, KEY, -1f);
        m_web.RunUntil(() => m_images.Count == 1, "the picture");

        Assert.Equal(downloads ? 1 : 0, m_web.Backend.FileHits("aged.png"));
    }

    /// <summary>
    /// The addresses differ, so no load can be answered by the memory cache entry of another, and
    /// each picture is already on disk under its address.
    /// </summary>
    [Fact]
    public void OfSixDiskLoadsAskedForInOneFrameFiveRunAtOnceAndTheSixthAtTheFramesEnd()
    {
        for (int i = 0; i < 6; i++)
        {
            File.WriteAllBytes(WebImage.GetCacheFilePath("http://pictures/" + i)!, s_png);
        }

        for (int i = 0; i < 6; i++)
        {
            WebImage.Request("http://pictures/" + i, Succeeded, Failed, null, KEY, -1f);
        }

        // Five loads finish inside their Request calls, before any step. They still count as in
        // progress afterwards, which is what holds back the sixth.
        Assert.Equal(5, m_images.Count);
        Assert.Equal(WebImage.MAX_IO_OPERATIONS_PER_FRAME, WebImage.IOOperationsInProgress);

        m_web.Host.Step();

        Assert.Equal(6, m_images.Count);
        // The count falls to zero only with a further step, after the sixth load has been
        // answered.
        m_web.Host.Step();
        Assert.Equal(0, WebImage.IOOperationsInProgress);
    }

    [Fact]
    public void APictureFileLoadsThroughTheDiskQueueByPathOrFileAddress()
    {
        string file = Path.Combine(DeviceServices.Current!.TemporaryCachePath, "local.jpg");
        File.WriteAllBytes(file, s_jpeg);

        WebImage.LoadImageFromDisk("file://" + file, Succeeded, Failed, null, KEY);
        // A missing file calls neither callback; the warning in the log is its only trace.
        WebImage.LoadImageFromDisk(file + ".missing", Succeeded, Failed, null, KEY);
        m_web.Host.Step();

        // Assert.Single runs first, so m_images[0] is read only once exactly one picture is known
        // to exist.
        Assert.Equal((WIDTH, HEIGHT), (Assert.Single(m_images).texture.width, m_images[0].texture.height));
        Assert.Empty(m_failures);
        Assert.True(m_web.Sdk.Logged(LogLevel.Warning, "could not be read"));
    }

    /// <summary>
    /// Requests for the same address are not merged while the first is in flight. The memory cache
    /// is still empty when the second arrives, hence two hits and isCached false for both.
    /// </summary>
    [Fact]
    public void TwoKeysAskingForAPictureStillDownloadingBothDownloadIt()
    {
        m_web.Backend.ServeFile("shared.png", s_png, "image/png");
        string url = m_web.Backend.FileUrl("shared.png");

        WebImage.Request(url, Succeeded, Failed, null, "first", -1f);
        WebImage.Request(url, Succeeded, Failed, null, "second", -1f);
        m_web.RunUntil(() => m_images.Count == 2, "both pictures");

        Assert.Equal(2, m_web.Backend.FileHits("shared.png"));
        Assert.All(m_images, image => Assert.False(image.isCached));
    }

    [Fact]
    public void CancellingAKeyStopsItsSuccessCallbackButThePictureIsStillCached()
    {
        m_web.Backend.ServeFile("cancelled.png", s_png, "image/png");
        string url = m_web.Backend.FileUrl("cancelled.png");

        WebImage.Request(url, Succeeded, Failed, null, KEY, -1f);
        // The cancel comes before any frame is stepped, so the download cannot have been answered
        // yet. Cancelling silences the callbacks only; the transfer goes on and fills both caches,
        // which is why the wait is on the caches and not on m_images.
        WebImage.CancelRequest(KEY);
        m_web.RunUntil(() => WebImage.IsInMemoryCache(url) && File.Exists(WebImage.GetCacheFilePath(url)), "the cancelled picture in both caches");

        Assert.Empty(m_images);
        Assert.Empty(m_failures);
    }

    [Fact]
    public void ADestroyedComponentCancelsItsPictureRequests()
    {
        m_web.Backend.ServeFile("panel.png", s_png, "image/png");
        string url = m_web.Backend.FileUrl("panel.png");
        var panel = new GameObject("Panel").AddComponent<BaseBehaviour>();

        panel.ImageRequest(url, Succeeded, Failed, null, "panel", -1f);
        // Destroying the object at once, with the request still open, must have the effect of a
        // cancel: the picture reaches the memory cache but the dead component's callback is not
        // called.
        EngineObject.DestroyImmediate(panel.gameObject);
        m_web.RunUntil(() => WebImage.IsInMemoryCache(url), "the picture of the destroyed panel");

        Assert.Empty(m_images);
    }

    [Fact]
    public void AFailingSuccessCallbackIsDroppedAndThePictureStaysCached()
    {
        m_web.Backend.ServeFile("throws.png", s_png, "image/png");
        string url = m_web.Backend.FileUrl("throws.png");
        int calls = 0;

        WebImage.Request(url, _ =>
        {
            // Counted before the throw, so that the wait below can see that the callback ran.
            calls++;
            throw new InvalidOperationException("caller fault");
        }, Failed, null, KEY, -1f);
        m_web.RunUntil(() => calls == 1, "the throwing callback");

        Assert.True(WebImage.IsInMemoryCache(url));
        Assert.True(m_web.Sdk.Logged(LogLevel.Exception, "the success callback failed"));
    }

    /// <summary>
    /// The 302 row shows that a redirect ends as an error and is not followed. The text row is
    /// served as image/png, so it is the body that gets it refused. The limit of 40 bytes is below
    /// any PNG: signature, header, data and end chunks need at least 8 + 25 + 12 + 12 = 57 bytes. A
    /// limit of 0 leaves the setting untouched.
    /// </summary>
    [Theory]
    [InlineData(404, "png", 0L, "HTTP/1.1 404 Not Found")]
    [InlineData(302, "png", 0L, "HTTP/1.1 302")]
    [InlineData(200, "text", 0L, WebImage.NOT_AN_IMAGE_ERROR)]
    [InlineData(200, "png", 40L, HttpService.TooLargeError)]
    public void ARefusedDownloadFailsAndCachesNothing(int status, string body, long maxDownloadBytes, string error)
    {
        m_web.Backend.ServeFile("bad", body == "png" ? s_png : "<html>not a picture</html>"u8.ToArray(), "image/png", status);
        if (maxDownloadBytes > 0)
        {
            (m_web.Settings.webImageSettings ??= new()).maxDownloadBytes = maxDownloadBytes;
        }

        string url = m_web.Backend.FileUrl("bad");

        WebImage.Request(url, Succeeded, Failed, null, KEY, -1f);
        m_web.RunUntil(() => m_failures.Count == 1, "the failure");

        Assert.Equal(error, m_failures[0]);
        Assert.Empty(m_images);
        Assert.False(WebImage.IsInMemoryCache(url));
        Assert.False(File.Exists(WebImage.GetCacheFilePath(url)));
    }

    [Fact]
    public void ADownloadRunningPastItsTimeOutFailsWithTimeout()
    {
        m_web.Backend.ServeFile("slow.png", s_png, "image/png", delay: TimeSpan.FromSeconds(30));

        WebImage.Request(m_web.Backend.FileUrl("slow.png"), Succeeded, Failed, null, KEY, 0.5f);
        m_web.RunUntil(() => m_failures.Count == 1, "the time-out");

        Assert.Equal(WebImage.TIMEOUT_ERROR, m_failures[0]);
        // The lower bound shows that the request was not dropped early, the upper one that it did
        // not wait for the answer delayed by 30 seconds.
        Assert.InRange(Time.time, 0.5f, 2f);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void ARequestWithoutACancelKeyDoesNothing(string? cancelKey)
    {
        m_web.Backend.ServeFile("unkeyed.png", s_png, "image/png");

        // The progress callback also writes to m_failures, so one empty list proves that neither
        // failure nor progress was reported.
        WebImage.Request(m_web.Backend.FileUrl("unkeyed.png"), Succeeded, Failed, _ => m_failures.Add("progress"), cancelKey, -1f);
        // Nothing is expected to happen, so there is no condition to wait for; thirty frames give
        // a stray request time to show itself.
        m_web.Host.StepFrames(30);

        Assert.Empty(m_images);
        Assert.Empty(m_failures);
        Assert.Equal(0, m_web.Backend.FileHits("unkeyed.png"));
    }

    [Fact]
    public void ARelativeAddressTakesThePrefix()
    {
        m_web.Backend.ServeFile("icons/coin.png", s_png, "image/png");
        WebImage.SetPrefixURL(m_web.Backend.FileUrl(""));

        WebImage.Request("icons/coin.png", Succeeded, Failed, null, KEY, -1f);
        // Waiting for either outcome lets a failed download end the wait, and the next assertion
        // then shows its error text.
        m_web.RunUntil(() => m_images.Count == 1 || m_failures.Count == 1, "the prefixed picture");

        Assert.Empty(m_failures);
        Assert.Equal(1, m_web.Backend.FileHits("icons/coin.png"));
    }

    private void Succeeded(ServerImage image) => m_images.Add(image);

    private void Failed(string error) => m_failures.Add(error);
}
