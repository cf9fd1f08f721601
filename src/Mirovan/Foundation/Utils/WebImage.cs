using System.Collections;
using System.Globalization;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using Mirovan.Foundation;

namespace VLCore.Utils;

/// <summary>
/// Pictures by address for the interface, with a process-wide memory cache of weakly held textures and a
/// disk cache of the downloaded bytes in the temporary cache folder ("/CACHE" + the address's 64-bit hash in
/// decimal), used while younger than the larger of 4320 s and the settings' image time-out. Requests are
/// grouped under a cancel key; cancelling a key stops its success callbacks, but pictures still being
/// downloaded are cached when they arrive. File reads and writes are spread over frames: at most five run
/// at once. All work runs in routines on the shared routine runner.
/// </summary>
public static class WebImage
{
    public const double DEFAULT_CACHE_TIMEOUT = 4320.0;
    public const int MAX_IO_OPERATIONS_PER_FRAME = 5;
    public const int ANALYTICS_TRIGGER_SIZE_DEFAULT = 204800;
    public const int MAX_SIZE_BYTES = 1048576;

    /// <summary>
    /// Largest picture file that is read from disk, in bytes: 16 MiB. A cached picture is at most the download
    /// limit (<see cref="MAX_SIZE_BYTES"/> unless the settings raise it), and a picture among the web resources at
    /// most their 16 MiB.
    /// </summary>
    public const int MAX_DISK_BYTES = 16 << 20;
    public const string DEFAULT_URL_CANCEL_KEY = "default_url";
    public const string DEFAULT_DISK_CANCEL_KEY = "default_disk";

    public const string OVER_SIZE_EVENT = "imageOverSizeLimit";
    public const string CONTENT_LENGTH_HEADER = "Content-Length";

    public const string TIMEOUT_ERROR = "timeout";
    public const string NOT_AN_IMAGE_ERROR = "The downloaded data is not a PNG or JPEG picture";

    private const string CACHE_FILE_PREFIX = "/CACHE";
    private const string FILE_SCHEME = "file://";
    private const uint HASH_SEED = 5381;
    private const uint HASH_LANE_FACTOR = 1566083941;

    private static readonly Dictionary<ulong, CacheImage> s_cachedImages = [];
    private static readonly Dictionary<string, Dictionary<ulong, HttpRequestRecord?>> s_onGoingRequests = new(StringComparer.Ordinal);
    private static int s_IO_OperationsCounter;
    private static string? m_prefixURL;

    static WebImage()
    {
        StaticState.Register(Reset);
    }

    /// <summary>File reads and writes in progress.</summary>
    public static int IOOperationsInProgress => s_IO_OperationsCounter;

    /// <summary>
    /// Asks for the picture at <paramref name="url"/>: from the memory cache at once, from a fresh disk file, or
    /// by download. Without a cancel key nothing happens at all. A time-out of -1 never expires; otherwise the
    /// download fails with "timeout" once it has run longer, in game seconds.
    /// </summary>
    public static void Request(string url, Action<ServerImage>? success, Action<string>? failed,
        Action<ProgressResponse>? progress, string? cancelKey, float requestTimeout)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!string.IsNullOrEmpty(m_prefixURL) && !url.Contains("http", StringComparison.Ordinal))
        {
            url = m_prefixURL + url;
        }

        ulong hash = GetHashCodeInt64(url);
        if (string.IsNullOrEmpty(cancelKey))
        {
            return;
        }

        if (s_cachedImages.TryGetValue(hash, out CacheImage cached) && cached.Texture is { } texture)
        {
            progress?.Invoke(new ProgressResponse(1f, true));
            success?.Invoke(new ServerImage(texture, true));
            return;
        }

        string? file = CacheFilePath(hash);
        if (file != null && IsFresh(file))
        {
            CoroutineHelper.Instance?.Run(LoadFromDisk(file, hash, success, cancelKey));
            return;
        }

        CoroutineHelper.Instance?.Run(Download(url, hash, file, success, failed, progress, cancelKey, requestTimeout));
    }

    /// <summary>Stops the success callbacks of every request under the key and forgets the key's group.</summary>
    public static void CancelRequest(string? cancelKey)
    {
        if (cancelKey != null)
        {
            s_onGoingRequests.Remove(cancelKey);
        }
    }

    /// <summary>Loads a picture file (a "file://" address or a path) through the disk-load queue; only its success callback is used.</summary>
    public static void LoadImageFromDisk(string path, Action<ServerImage>? success, Action<string>? failed,
        Action<ProgressResponse>? progress, string? cancelKey)
    {
        ArgumentNullException.ThrowIfNull(path);
        ulong hash = GetHashCodeInt64(path);
        string file = path.Replace(FILE_SCHEME, string.Empty, StringComparison.Ordinal);
        CoroutineHelper.Instance?.Run(LoadFromDisk(file, hash, success, cancelKey));
    }

    /// <summary>
    /// Watches a picture request under way, once per physics step after a first pass that only checks whether it is
    /// done: the first time its announced "Content-Length" (0 when missing or not a number) or its bytes so far
    /// exceed 204800, the analytics event "imageOverSizeLimit" goes out with "url", "contentLength" and
    /// "downloadedBytes"; unless <paramref name="ignoreFileSize"/> is set, more than 1048576 announced or
    /// received bytes abort the request and end the watch. Each pass then reports the progress; the watch ends
    /// when the request is done.
    /// </summary>
    public static IEnumerator UpdateImageProgress(HttpTransfer request, bool ignoreFileSize, Action<ProgressResponse>? progress)
    {
        ArgumentNullException.ThrowIfNull(request);
        bool reported = false;
        while (!request.isDone)
        {
            yield return new WaitForFixedUpdate();
            int contentLength = ContentLengthOf(request);
            ulong downloadedBytes = request.downloadedBytes;
            if (!reported && (contentLength > ANALYTICS_TRIGGER_SIZE_DEFAULT || downloadedBytes > ANALYTICS_TRIGGER_SIZE_DEFAULT))
            {
                reported = true;
                Corvane.Analytics?.SendEvent(OVER_SIZE_EVENT, [
                    new AnalyticsHandler.Param("url", request.Request.Url),
                    new AnalyticsHandler.Param("contentLength", contentLength),
                    new AnalyticsHandler.Param("downloadedBytes", (long)downloadedBytes),
                ]);
            }

            if (!ignoreFileSize && (contentLength > MAX_SIZE_BYTES || downloadedBytes > MAX_SIZE_BYTES))
            {
                request.Abort();
                yield break;
            }

            progress?.Invoke(new ProgressResponse(request.downloadProgress, request.isDone));
        }
    }

    /// <summary>A prefix put before addresses that do not contain "http".</summary>
    public static void SetPrefixURL(string? prefix) => m_prefixURL = prefix;

    /// <summary>Empties the memory cache; the disk files stay.</summary>
    public static void ClearCache() => s_cachedImages.Clear();

    /// <summary>Whether the memory cache holds a live texture for the address.</summary>
    public static bool IsInMemoryCache(string url) =>
        s_cachedImages.TryGetValue(GetHashCodeInt64(url), out CacheImage cached) && cached.Texture != null;

    /// <summary>The disk cache file of an address, or none without a device.</summary>
    public static string? GetCacheFilePath(string url) => CacheFilePath(GetHashCodeInt64(url));

    /// <summary>
    /// The 64-bit hash naming an address's cache entry and file: the text is cut in two at half its length, each
    /// half is hashed with the 32-bit two-lane string hash, and the first half's hash fills the upper 32 bits
    /// while the second's, sign-extended, is OR-ed over the whole value.
    /// </summary>
    public static ulong GetHashCodeInt64(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int half = (int)(text.Length * 0.5f);
        int first = StringHash32(text.AsSpan(0, half));
        int second = StringHash32(text.AsSpan(half));
        return ((ulong)(uint)first << 32) | (ulong)(long)second;
    }

    /// <summary>The 32-bit string hash: even and odd code units in two lanes of (h × 33) XOR unit, up to the end or a code unit 0.</summary>
    public static int StringHash32(ReadOnlySpan<char> text)
    {
        uint h1 = HASH_SEED;
        uint h2 = HASH_SEED;
        for (int i = 0; i < text.Length && text[i] != '\0'; i++)
        {
            if (i % 2 == 0)
            {
                h1 = unchecked((h1 * 33) ^ text[i]);
            }
            else
            {
                h2 = unchecked((h2 * 33) ^ text[i]);
            }
        }

        return unchecked((int)(h1 + (h2 * HASH_LANE_FACTOR)));
    }

    /// <summary>The age limit of a disk file in seconds: 4320, or the settings' image time-out when longer.</summary>
    public static double CacheTimeoutSeconds()
    {
        long? timeout = Corvane.GameSettings?.GetGameSettings()?.webImageSettings?.imageCacheTimeout;
        return timeout is { } milliseconds ? System.Math.Max(DEFAULT_CACHE_TIMEOUT, milliseconds / 1000) : DEFAULT_CACHE_TIMEOUT;
    }

    private static int ContentLengthOf(HttpTransfer request) =>
        int.TryParse(request.GetResponseHeader(CONTENT_LENGTH_HEADER), NumberStyles.Integer, CultureInfo.InvariantCulture, out int length) ? length : 0;

    private static long MaxDownloadBytes() =>
        Corvane.GameSettings?.GetGameSettings()?.webImageSettings?.maxDownloadBytes ?? MAX_SIZE_BYTES;

    private static string? CacheFilePath(ulong hash)
    {
        string? folder = DeviceServices.Current?.TemporaryCachePath;
        return folder == null ? null : folder + CACHE_FILE_PREFIX + hash.ToString(CultureInfo.InvariantCulture);
    }

    private static bool IsFresh(string file)
    {
        if (!File.Exists(file))
        {
            return false;
        }

        DateTime now = DeviceServices.Current?.Clock.UtcNow ?? DateTime.UtcNow;
        double age = (now - File.GetLastWriteTimeUtc(file)).TotalSeconds;
        return age < CacheTimeoutSeconds();
    }

    private static IEnumerator Download(string url, ulong hash, string? file, Action<ServerImage>? success,
        Action<string>? failed, Action<ProgressResponse>? progress, string cancelKey, float requestTimeout)
    {
        Register(cancelKey, hash, null);
        HttpService? http = DeviceServices.Current?.Http;
        if (http == null)
        {
            Unregister(cancelKey, hash);
            failed?.Invoke(HttpService.CannotConnectError);
            yield break;
        }

        HttpResponseRecord? answer = null;
        http.Send(new HttpRequestRecord("GET", url) { MaxResponseBytes = MaxDownloadBytes() }, response => answer = response);
        float timer = 0f;
        while (true)
        {
            yield return null;
            timer += Time.deltaTime;
            progress?.Invoke(new ProgressResponse(answer != null ? 1f : 0f, answer != null));
            if (answer != null && (answer.Error != null || answer.StatusCode is < 200 or > 299))
            {
                Unregister(cancelKey, hash);
                failed?.Invoke(answer.Error ?? "HTTP/1.1 " + answer.StatusCode.ToString(CultureInfo.InvariantCulture));
                yield break;
            }

            if (answer != null)
            {
                Texture2D texture = NewTexture();
                if (!texture.LoadImage(answer.Body))
                {
                    Unregister(cancelKey, hash);
                    Log.Warning("Web image " + url + ": " + NOT_AN_IMAGE_ERROR + "; nothing is cached");
                    failed?.Invoke(NOT_AN_IMAGE_ERROR);
                    yield break;
                }

                texture.name = url;
                FinishTexture(texture, hash, cancelKey, success);
                if (file != null)
                {
                    yield return WriteToDisk(file, answer.Body);
                }

                yield break;
            }

            if (requestTimeout != -1f && timer > requestTimeout)
            {
                Unregister(cancelKey, hash);
                failed?.Invoke(TIMEOUT_ERROR);
                yield break;
            }
        }
    }

    private static IEnumerator WriteToDisk(string file, byte[] bytes)
    {
        while (s_IO_OperationsCounter >= MAX_IO_OPERATIONS_PER_FRAME)
        {
            yield return new WaitForEndOfFrame();
        }

        s_IO_OperationsCounter++;
        try
        {
            FileUtils.WriteBytesThroughTemporaryFile(file, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Web image cache: " + file + " could not be written (" + e.Message + "); the picture stays in memory only");
        }

        yield return new WaitForEndOfFrame();
        s_IO_OperationsCounter--;
    }

    private static IEnumerator LoadFromDisk(string file, ulong hash, Action<ServerImage>? success, string? cancelKey)
    {
        string key = cancelKey ?? string.Empty;
        Register(key, hash, null);
        while (s_IO_OperationsCounter >= MAX_IO_OPERATIONS_PER_FRAME)
        {
            yield return new WaitForEndOfFrame();
        }

        s_IO_OperationsCounter++;
        byte[]? bytes = null;
        try
        {
            bytes = DataFileReader.ReadOrNull(file, MAX_DISK_BYTES) ?? throw new FileNotFoundException("there is no file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Web image cache: " + file + " could not be read (" + e.Message + ")");
        }

        Texture2D texture = NewTexture();
        if (bytes != null && texture.LoadImage(bytes))
        {
            texture.name = file;
            FinishTexture(texture, hash, key, success);
        }
        else
        {
            Unregister(key, hash);
            if (bytes != null)
            {
                Log.Warning("Web image cache: " + file + " holds no PNG or JPEG picture; nothing is shown");
            }
        }

        yield return new WaitForEndOfFrame();
        s_IO_OperationsCounter--;
    }

    // Pictures start as 2 × 2 ARGB textures without mipmaps and take the decoded image's size.
    private static Texture2D NewTexture() => new(2, 2, TextureFormat.ARGB32, false);

    private static void FinishTexture(Texture2D texture, ulong hash, string cancelKey, Action<ServerImage>? success)
    {
        var entry = new CacheImage
        {
            weakReference = new WeakReference<Texture2D>(texture),
            isCached = true,
            timeStamp = DeviceServices.Current?.Clock.UtcNow ?? DateTime.UtcNow,
        };
        if (Unregister(cancelKey, hash))
        {
            try
            {
                success?.Invoke(new ServerImage(texture, false));
            }
#pragma warning disable CA1031 // a failing caller must not keep the picture out of the cache
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e, "Web image: the success callback failed; the picture is still cached");
            }
        }

        if (!s_cachedImages.TryGetValue(hash, out CacheImage existing) || existing.Texture == null)
        {
            s_cachedImages[hash] = entry;
        }
    }

    private static void Register(string cancelKey, ulong hash, HttpRequestRecord? request)
    {
        if (!s_onGoingRequests.TryGetValue(cancelKey, out Dictionary<ulong, HttpRequestRecord?>? group))
        {
            group = [];
            s_onGoingRequests[cancelKey] = group;
        }

        group[hash] = request;
    }

    /// <summary>Removes the registration; true when it still existed. An emptied group goes too.</summary>
    private static bool Unregister(string cancelKey, ulong hash)
    {
        if (!s_onGoingRequests.TryGetValue(cancelKey, out Dictionary<ulong, HttpRequestRecord?>? group) || !group.Remove(hash))
        {
            return false;
        }

        if (group.Count == 0)
        {
            s_onGoingRequests.Remove(cancelKey);
        }

        return true;
    }

    private static void Reset()
    {
        s_cachedImages.Clear();
        s_onGoingRequests.Clear();
        s_IO_OperationsCounter = 0;
        m_prefixURL = null;
    }
}
