/*
 * Watches scripted picture downloads and checks the over-size event, the size cap and the progress
 * that is passed on. A test scripts the HTTP answer, and Watch then starts the request and runs
 * WebImage.UpdateImageProgress on it until the coroutine ends. Events are read from the harness's
 * bootstrap, and progress from the list that Watch fills.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

/// <summary>The watch of a picture request under way: the over-size report, the size cap and the progress it passes on.</summary>
[Collection("GameHost")]
public sealed class WebImageProgressTests : IDisposable
{
    private const string URL = "https://content.mirovan.example/banner.png";

    private readonly SdkHarness m_sdk = new();

    public void Dispose() => m_sdk.Dispose();

    private static HttpService Http => DeviceServices.Current!.Http;

    /// <summary>
    /// Each row holds the announced length, the body size and the length expected in the report,
    /// null for no report. Either size above 204,800 is enough: 300,000 announced with 10 bytes
    /// received is reported, and so are 204,801 bytes without a header. A missing or unreadable
    /// header is reported as length 0.
    /// </summary>
    public static TheoryData<string?, int, int?> Answers => new()
    {
        { "300000", 10, 300000 },
        { "204801", 0, 204801 },
        { "204800", 10, null },
        { null, 204801, 0 },
        { null, 204800, null },
        { "about 2 MB", 300000, 0 },
        { "1000", 1000, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AnAnswerOverTheTriggerSizeIsReportedOnceWithItsAnnouncedAndReceivedBytes(string? contentLength, int bodyBytes, int? reported)
    {
        Http.Script = _ => new HttpScriptedAnswer
        {
            Body = new byte[bodyBytes],
            Headers = contentLength == null ? null : new Dictionary<string, string> { [WebImage.CONTENT_LENGTH_HEADER] = contentLength },
        };
        var progress = new List<ProgressResponse>();

        HttpTransfer request = Watch(ignoreFileSize: false, progress);

        List<List<KeyValuePair<string, object>>> events = m_sdk.Bootstrap.Named(WebImage.OVER_SIZE_EVENT);
        if (reported is { } length)
        {
            // The values are boxed, so their types matter: the announced length is an int, the
            // received count a long.
            Assert.Equal<KeyValuePair<string, object>>(
                [new("url", URL), new("contentLength", length), new("downloadedBytes", (long)bodyBytes)],
                Assert.Single(events));
        }
        else
        {
            Assert.Empty(events);
        }

        Assert.Null(request.Response!.Error);
        // Passing the trigger size only causes a report; the request still completes and its final
        // progress is passed on.
        Assert.Equal(new ProgressResponse(1f, true), progress[^1]);
    }

    /// <summary>
    /// The event is sent once in both cases. The flag decides only whether the finished progress
    /// still gets through: it does when the size is ignored, otherwise no finished entry appears.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAnswerOverTheCapIsReportedAndTheWatchEndsWithoutPassingItOn(bool ignoreFileSize)
    {
        Http.Script = _ => new HttpScriptedAnswer
        {
            Body = new byte[WebImage.MAX_SIZE_BYTES + 1],
            Headers = new Dictionary<string, string> { [WebImage.CONTENT_LENGTH_HEADER] = (WebImage.MAX_SIZE_BYTES + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) },
        };
        var progress = new List<ProgressResponse>();

        Watch(ignoreFileSize, progress);

        Assert.Single(m_sdk.Bootstrap.Named(WebImage.OVER_SIZE_EVENT));
        Assert.Equal(ignoreFileSize ? [new ProgressResponse(1f, true)] : [], progress.Where(p => p.isDone));
    }

    /// <summary>
    /// The transfer must begin first, since the watch takes it as its argument. The wait fails if
    /// the watch does not end within its limit, and the request must be done in every case, even
    /// when the cap cut the watch short.
    /// </summary>
    private HttpTransfer Watch(bool ignoreFileSize, List<ProgressResponse> progress)
    {
        HttpTransfer request = Http.Begin(new HttpRequestRecord("GET", URL));
        Routine watch = CoroutineHelper.Instance!.Run(WebImage.UpdateImageProgress(request, ignoreFileSize, progress.Add));
        m_sdk.Await("the watch to end", 1f, () => !watch.isRunning);
        Assert.True(request.isDone);
        return request;
    }
}
