using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;
using Mirovan.Foundation;
using VLCore.Utils;

namespace VLCore.WebResources;

/// <summary>
/// A cache of files from the maker's content server in the persistent data folder: the files in
/// "WebResourcesCachedData", named by the MD5 of their address and the address's extension, and an index
/// "WebResourcesCachedList" of address, download time (epoch seconds) and extension, an MS-NRBF dictionary.
/// The index is read only as that dictionary, through the strict graph reader; an index that does not read is
/// deleted and the cache starts empty, and an entry that does not hold what a download writes is dropped with a
/// log line. Downloads are accepted only with a 2xx answer and within the
/// settings' size limit, and written through a temporary file and a rename.
/// </summary>
public class WebResourcesManager
{
    public const long MIN_EXPIRE_TIME_SECONDS = 259200;
    public const string CACHED_DATA_LIST_NAME = "WebResourcesCachedList";
    public const string CACHED_RESOURCES_NAME = "WebResourcesCachedData";

    /// <summary>The content server's base address, put before every resource address unless changed.</summary>
    public const string DEFAULT_CONTENT_BASE_URL = "https://content.mirovan.example/";

    /// <summary>Bytes a resource may have when the settings name no limit.</summary>
    public const long DEFAULT_MAX_RESOURCE_BYTES = 16777216;

    /// <summary>The library name written into the index for the program's class; the index is read only by this cache.</summary>
    public const string INDEX_LIBRARY = "Mirovan, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string CACHE_DATA_CLASS = "VLCore.WebResources.WebResourcesManager+CacheData";

    /// <summary>The last epoch second a date can hold (the end of the year 9999); a stored time stamp lies in [0, this].</summary>
    public const long MAX_TIME_STAMP_SECONDS = 253402300799;

    private const int MAX_FORMAT_LENGTH = 8;

    private static readonly NrbfClass s_cacheDataClass = new(
        CACHE_DATA_CLASS, INDEX_LIBRARY, ["url", "timeStamp", "format"],
        [NrbfMemberType.String, NrbfMemberType.Of(NrbfPrimitiveType.Int64), NrbfMemberType.String]);

    private static readonly NrbfDictionaryForm s_indexForm = new(
        NrbfTypeArgument.String, NrbfTypeArgument.Class(CACHE_DATA_CLASS, INDEX_LIBRARY));

    private static readonly HashSet<string> s_indexClasses = new(StringComparer.Ordinal)
    {
        NrbfTypeNames.ShortName(s_indexForm.Name),
        NrbfTypeNames.ShortName(s_indexForm.PairName),
        NrbfTypeNames.ShortName(NrbfTypeNames.Generic("System.Collections.Generic.GenericEqualityComparer`1", NrbfTypeArgument.String)),
        CACHE_DATA_CLASS,
    };

    private Dictionary<string, CacheData> m_cachedResources = new(StringComparer.Ordinal);
    private readonly List<string> m_downloadingResources = [];
    private long m_expireTimeSeconds = MIN_EXPIRE_TIME_SECONDS;
    private string m_contentBaseURL = DEFAULT_CONTENT_BASE_URL;

    public interface IDelegate
    {
        void GetWebResourceCacheFinished(string resourceId, bool succeeded);
    }

    /// <summary>The index file: the persistent data folder combined with "WebResourcesCachedList".</summary>
    public static string? CACHED_DATA_LIST_PATH =>
        DeviceServices.Current is { } device ? Path.Combine(device.PersistentDataPath, CACHED_DATA_LIST_NAME) : null;

    /// <summary>The folder of the cached files: the persistent data folder combined with "WebResourcesCachedData".</summary>
    public static string? CACHED_RESOURCES_PATH =>
        DeviceServices.Current is { } device ? Path.Combine(device.PersistentDataPath, CACHED_RESOURCES_NAME) : null;

    /// <summary>The addresses the index holds.</summary>
    public IReadOnlyCollection<string> CachedUrls => m_cachedResources.Keys;

    /// <summary>Loads the index; an unreadable one is deleted and the cache starts empty.</summary>
    public virtual void Initialise()
    {
        m_cachedResources = new Dictionary<string, CacheData>(StringComparer.Ordinal);
        if (DownloadCache.ReadIndexFile(
            CACHED_DATA_LIST_PATH, ReadIndex, "Web resources: the index", "it is deleted and the cache starts empty", TryDelete) is { } index)
        {
            m_cachedResources = index;
        }
    }

    /// <summary>Sets the content server's base address.</summary>
    public void SetContentBaseURL(string baseURL)
    {
        ArgumentNullException.ThrowIfNull(baseURL);
        m_contentBaseURL = baseURL;
    }

    /// <summary>
    /// Makes sure the file of an address is cached: answers (id, false) for an empty address or one already being
    /// downloaded, (id, true) at once for one already cached, and otherwise downloads it and answers how that went.
    /// </summary>
    public virtual void CacheResource(string url, string resourceId, IDelegate? del)
    {
        if (string.IsNullOrEmpty(url))
        {
            del?.GetWebResourceCacheFinished(resourceId, false);
            return;
        }

        if (IsResourceCached(url, true))
        {
            del?.GetWebResourceCacheFinished(resourceId, true);
            return;
        }

        string format = FormatOf(url);
        if (CoroutineHelper.Instance is not { } runner)
        {
            del?.GetWebResourceCacheFinished(resourceId, false);
            return;
        }

        runner.Run(Download(url, resourceId, format, del));
    }

    /// <summary>The cached file of the address, or none when it is not cached or its file is gone.</summary>
    public virtual string? GetCachedResource(string url)
    {
        if (!m_cachedResources.TryGetValue(url, out CacheData data))
        {
            return null;
        }

        string? file = FilePathOf(url, data.format);
        return file != null && File.Exists(file) ? file : null;
    }

    /// <summary>
    /// True when the index holds the address and its file exists; with <paramref name="updateTimeStamp"/> the
    /// entry's time becomes now. An entry whose file is gone is dropped.
    /// </summary>
    public virtual bool IsResourceCached(string url, bool updateTimeStamp)
    {
        if (!m_cachedResources.TryGetValue(url, out CacheData data))
        {
            return false;
        }

        string? file = FilePathOf(url, data.format);
        if (file == null || !File.Exists(file))
        {
            m_cachedResources.Remove(url);
            WriteIndex();
            return false;
        }

        if (updateTimeStamp)
        {
            data.timeStamp = TimeUtils.GetEpochTimeSeconds();
            m_cachedResources[url] = data;
            WriteIndex();
        }

        return true;
    }

    /// <summary>Drops the entries older than the expiry time from the index; their files stay.</summary>
    public void RemoveExpiredResources()
    {
        long now = TimeUtils.GetEpochTimeSeconds();
        int before = m_cachedResources.Count;
        m_cachedResources = m_cachedResources.Where(entry => now - entry.Value.timeStamp <= m_expireTimeSeconds)
            .ToDictionary(entry => entry.Key, entry => entry.Value, StringComparer.Ordinal);
        if (m_cachedResources.Count != before)
        {
            WriteIndex();
        }
    }

    public void SetExpireDate(long expireTimeSeconds) => m_expireTimeSeconds = expireTimeSeconds;

    /// <summary>Deletes the file of a cached address.</summary>
    public void DeleteFromDisk(string url)
    {
        if (m_cachedResources.TryGetValue(url, out CacheData data) && FilePathOf(url, data.format) is { } file)
        {
            TryDelete(file);
        }
    }

    /// <summary>
    /// The extension of an address: 1 to 8 ASCII letters and digits after the last "." of its last path segment
    /// (query and fragment left out), else none, so that no address can steer the file name.
    /// </summary>
    public static string FormatOf(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        int end = url.IndexOfAny(['?', '#']);
        string path = end >= 0 ? url[..end] : url;
        string segment = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        int dot = segment.LastIndexOf('.');
        if (dot < 0)
        {
            return string.Empty;
        }

        string format = segment[(dot + 1)..];
        return IsSafeFormat(format) ? format : string.Empty;
    }

    /// <summary>Whether an extension is 1 to 8 ASCII letters and digits, so that it cannot steer a file name.</summary>
    public static bool IsSafeFormat(string? format) =>
        format is { Length: >= 1 and <= MAX_FORMAT_LENGTH } && format.All(char.IsAsciiLetterOrDigit);

    /// <summary>Whether a time stamp read back is an epoch second a date can hold, as every stored one is.</summary>
    public static bool IsSafeTimeStamp(long seconds) => seconds is >= 0 and <= MAX_TIME_STAMP_SECONDS;

    /// <summary>
    /// The file of an address: the MD5 of the address and, with an extension, "." and the extension, in the cache
    /// folder; none when the result would lie outside that folder.
    /// </summary>
    public static string? FilePathOf(string url, string? format)
    {
        string? folder = CACHED_RESOURCES_PATH;
        if (folder == null)
        {
            return null;
        }

        string name = Encryption.CalculateMD5Hash(url) + (string.IsNullOrEmpty(format) ? string.Empty : "." + format);
        string root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        string file = Path.GetFullPath(Path.Combine(folder, name));
        return file.StartsWith(root, StringComparison.Ordinal) ? file : null;
    }

    /// <summary>
    /// Reads an index stream: only the dictionary of address to cache data; anything else fails. Each entry is
    /// checked as a download writes it (a non-empty address that its data repeats, a time stamp a date can hold,
    /// no extension or one of 1 to 8 letters and digits); an entry that fails is dropped with a log line.
    /// </summary>
    public static Dictionary<string, CacheData> ReadIndex(Stream stream)
    {
        NrbfObject root = NrbfGraphReader.ReadRoot(stream, NrbfReadLimits.Default, s_indexClasses.Contains);
        if (root.ClassName != NrbfTypeNames.ShortName(s_indexForm.Name))
        {
            throw new NrbfFormatException("The index is a " + root.ClassName + ", not the cache's dictionary");
        }

        var index = new Dictionary<string, CacheData>(StringComparer.Ordinal);
        int position = 0;
        foreach (KeyValuePair<object?, object?> entry in NrbfCollections.ReadDictionary(root))
        {
            position++;
            string? refusal = CheckEntry(entry.Key, entry.Value, out CacheData data);
            if (refusal != null)
            {
                Log.Warning("Web resources: index entry " + position + " is dropped: " + refusal);
                continue;
            }

            index[data.url] = data;
        }

        return index;
    }

    /// <summary>Writes an index in the form <see cref="ReadIndex"/> reads.</summary>
    public static void WriteIndex(IReadOnlyDictionary<string, CacheData> index, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(index);
        var entries = index.Select(entry => new KeyValuePair<object?, object?>(
            entry.Key, new NrbfObject(s_cacheDataClass, entry.Value.url, entry.Value.timeStamp, entry.Value.format))).ToList();
        NrbfGraphWriter.Write(NrbfCollections.Dictionary(s_indexForm, entries), stream);
    }

    /// <summary>Why an index entry is not one a download writes, or null with the entry in <paramref name="data"/>.</summary>
    private static string? CheckEntry(object? key, object? value, out CacheData data)
    {
        data = default;
        if (key is not string { Length: > 0 } url)
        {
            return "its address is not a text of at least one character";
        }

        if (value is not NrbfObject { ClassName: CACHE_DATA_CLASS } record)
        {
            return "it holds no cache data";
        }

        if (record.Get("url") is not string stored || !string.Equals(stored, url, StringComparison.Ordinal))
        {
            return "its cache data names another address";
        }

        if (DownloadCache.CheckStampAndFormat(record, formatOptional: true, out long timeStamp, out string format) is { } refusal)
        {
            return refusal;
        }

        data = new CacheData { url = url, timeStamp = timeStamp, format = format };
        return null;
    }

    private static long MaxResourceBytes() =>
        Corvane.GameSettings?.GetGameSettings()?.webImageSettings?.maxResourceBytes ?? DEFAULT_MAX_RESOURCE_BYTES;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Web resources: " + path + " could not be deleted (" + e.Message + ")");
        }
    }

    private IEnumerator Download(string url, string resourceId, string format, IDelegate? del)
    {
        string fullUrl = m_contentBaseURL + url;
        return DownloadCache.Download(
            m_downloadingResources, fullUrl, MaxResourceBytes, body => Store(url, format, body),
            (answer, _) => Log.Warning("Web resources: " + fullUrl + " was not cached (" + (answer.Error ?? "HTTP/1.1 " + answer.StatusCode) + ")"),
            succeeded => del?.GetWebResourceCacheFinished(resourceId, succeeded));
    }

    private bool Store(string url, string format, byte[] body)
    {
        string? file = FilePathOf(url, format);
        if (file == null || !DownloadCache.TryWriteFile(file, body, createFolder: true, "Web resources:"))
        {
            return false;
        }

        m_cachedResources[url] = new CacheData { url = url, timeStamp = TimeUtils.GetEpochTimeSeconds(), format = format };
        WriteIndex();
        return true;
    }

    private void WriteIndex() =>
        DownloadCache.WriteIndexFile(CACHED_DATA_LIST_PATH, stream => WriteIndex(m_cachedResources, stream), "Web resources: the index");

    /// <summary>One cached address: its download time in epoch seconds and its file extension.</summary>
    public struct CacheData
    {
        public string url;
        public long timeStamp;
        public string format;
    }
}
