using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;
using Mirovan.Foundation;
using VLCore.Utils;
using VLCore.WebResources;

namespace Mirovan.Ads;

/// <summary>
/// Downloads each campaign video once into the persistent data folder, as "crossPromoCachedVideo" + the MD5 of its
/// address + "." + its extension, and keeps the list of the videos it holds in "crossPromoCachedList", an MS-NRBF
/// list of <see cref="CPCacheData"/> read only through the strict graph reader; an entry that does not hold what a
/// download writes is dropped with a log line. Downloads are accepted only with a
/// 2xx answer within the settings' size limit and are written through a temporary file and a rename.
/// </summary>
public class CrossPromotionCache
{
    public const long MIN_EXPIRE_TIME_SECONDS = 259200;
    public const string LIST_PATH = "/crossPromoCachedList";
    public const string VIDEO_PATH = "/crossPromoCachedVideo";

    /// <summary>The extension of a video whose address has none of 1 to 8 letters and digits.</summary>
    public const string FALLBACK_FORMAT = "mp4";

    /// <summary>Bytes a video may have when the settings name no limit.</summary>
    public const long DEFAULT_MAX_VIDEO_BYTES = 33554432;

    public const string LIST_LIBRARY = "Mirovan, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string CACHE_DATA_CLASS = "Mirovan.Ads.CPCacheData";

    private static readonly NrbfClass s_dataClass = new(
        CACHE_DATA_CLASS, LIST_LIBRARY, ["URL", "timeStamp", "format"],
        [NrbfMemberType.String, NrbfMemberType.Of(NrbfPrimitiveType.Int64), NrbfMemberType.String]);

    private static readonly NrbfListForm s_listForm = new(NrbfTypeArgument.Class(CACHE_DATA_CLASS, LIST_LIBRARY));

    private static readonly HashSet<string> s_listClasses = new(StringComparer.Ordinal)
    {
        NrbfTypeNames.ShortName(s_listForm.Name),
        CACHE_DATA_CLASS,
    };

    private List<CPCacheData> m_knowUrls = [];
    private readonly List<string> m_downloadingVideos = [];
    private long m_expireTimeSeconds;

    /// <summary>The known videos, in list order.</summary>
    public IReadOnlyList<CPCacheData> KnownVideos => m_knowUrls;

    /// <summary>The age after which the expiry sweep removes a video; 0 until it is computed.</summary>
    public long ExpireTimeSeconds => m_expireTimeSeconds;

    /// <summary>The list file: the persistent data folder followed by "/crossPromoCachedList".</summary>
    public static string? ListFilePath => DeviceServices.Current is { } device ? device.PersistentDataPath + LIST_PATH : null;

    public void Init() => LoadListFromDisk();

    /// <summary>Makes sure the video will be on disk: refreshes a cached one's time stamp, else starts its download.</summary>
    public void CacheVideo(string? url)
    {
        if (string.IsNullOrEmpty(url) || IsVideoCached(url, true))
        {
            return;
        }

        string format = FormatOf(url);
        CoroutineHelper.Instance?.Run(Download(url, format));
    }

    /// <summary>Whether a known entry of the address has its file; entries whose file is gone are dropped.</summary>
    public bool IsVideoCached(string url, bool updateTimeStamp)
    {
        for (int i = 0; i < m_knowUrls.Count;)
        {
            if (!string.Equals(m_knowUrls[i].URL, url, StringComparison.Ordinal))
            {
                i++;
                continue;
            }

            string? path = GetVideoPath(url);
            if (path != null && File.Exists(path))
            {
                if (updateTimeStamp)
                {
                    m_knowUrls[i] = m_knowUrls[i] with { timeStamp = TimeUtils.GetEpochTimeSeconds() };
                    SaveListToDisk();
                }

                return true;
            }

            // Every entry of the address goes; the walk goes on at the same index, so no entry is skipped.
            RemoveUrlFromCachedList(url);
        }

        return false;
    }

    public string? GetCachedVideo(string? url)
    {
        if (string.IsNullOrEmpty(url) || !IsVideoCached(url, false))
        {
            return null;
        }

        string? path = GetVideoPath(url);
        return path != null && File.Exists(path) ? path : null;
    }

    /// <summary>The file of the address's first entry, whether or not it exists; none when no entry has the address.</summary>
    public string? GetVideoPath(string url)
    {
        foreach (CPCacheData data in m_knowUrls)
        {
            if (string.Equals(data.URL, url, StringComparison.Ordinal))
            {
                return ComposeVideoPath(url, data.format);
            }
        }

        return null;
    }

    /// <summary>The persistent data folder + "/crossPromoCachedVideo" + the address's MD5 hex + "." + the extension.</summary>
    public static string? ComposeVideoPath(string url, string? format)
    {
        ArgumentNullException.ThrowIfNull(url);
        string? folder = DeviceServices.Current?.PersistentDataPath;
        return folder == null ? null : folder + VIDEO_PATH + Encryption.CalculateMD5Hash(url) + "." + SafeFormat(format);
    }

    /// <summary>1 to 8 letters and digits after the last "." of the address's last path segment, else <see cref="FALLBACK_FORMAT"/>.</summary>
    public static string FormatOf(string url)
    {
        string format = WebResourcesManager.FormatOf(url);
        return format.Length == 0 ? FALLBACK_FORMAT : format;
    }

    public void RemoveUrlFromCachedList(string url)
    {
        for (int i = m_knowUrls.Count - 1; i >= 0; i--)
        {
            if (string.Equals(m_knowUrls[i].URL, url, StringComparison.Ordinal))
            {
                m_knowUrls.RemoveAt(i);
            }
        }

        SaveListToDisk();
    }

    /// <summary>Replaces the list file; a failed write keeps the list in memory and the next change writes again.</summary>
    public void SaveListToDisk()
    {
        DownloadCache.WriteIndexFile(ListFilePath, stream => WriteList(m_knowUrls, stream), "Cross-promotion: the video list");
    }

    public void DeleteFromDisk(string url)
    {
        string? path = GetVideoPath(url);
        if (path == null || !File.Exists(path))
        {
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cross-promotion: " + path + " could not be deleted (" + e.Message + ")");
        }
    }

    /// <summary>The settings' video lifetime in whole seconds, at least three days.</summary>
    public void CalculateExpireDate()
    {
        long expireMs = Corvane.GameSettings?.GetGameSettings()?.crossPromotionSettings?.videoCacheExpireTime ?? 0;
        m_expireTimeSeconds = expireMs < MIN_EXPIRE_TIME_SECONDS * 1000 ? MIN_EXPIRE_TIME_SECONDS : expireMs / 1000;
    }

    /// <summary>Deletes the videos older than the lifetime, newest entries last.</summary>
    public void CleanOutDates()
    {
        CalculateExpireDate();
        long now = TimeUtils.GetEpochTimeSeconds();
        bool removed = false;
        for (int i = m_knowUrls.Count - 1; i >= 0; i--)
        {
            if (now - m_knowUrls[i].timeStamp > m_expireTimeSeconds)
            {
                DeleteFromDisk(m_knowUrls[i].URL);
                m_knowUrls.RemoveAt(i);
                removed = true;
            }
        }

        if (removed)
        {
            SaveListToDisk();
        }
    }

    /// <summary>
    /// Reads a list stream: only the list of cache records; anything else fails. Each entry is checked as a download
    /// writes it (a non-empty address, a time stamp a date can hold, an extension of 1 to 8 letters and digits); an
    /// entry that fails is dropped with a log line.
    /// </summary>
    public static List<CPCacheData> ReadList(Stream stream)
    {
        NrbfObject root = NrbfGraphReader.ReadRoot(stream, NrbfReadLimits.Default, s_listClasses.Contains);
        if (root.ClassName != NrbfTypeNames.ShortName(s_listForm.Name))
        {
            throw new NrbfFormatException("The video list is a " + root.ClassName + ", not the cache's list");
        }

        var list = new List<CPCacheData>();
        int position = 0;
        foreach (object? item in NrbfCollections.ReadList(root))
        {
            position++;
            string? refusal = CheckEntry(item, out CPCacheData data);
            if (refusal != null)
            {
                Log.Warning("Cross-promotion: video list entry " + position + " is dropped: " + refusal);
                continue;
            }

            list.Add(data);
        }

        return list;
    }

    /// <summary>Writes a list in the form <see cref="ReadList"/> reads.</summary>
    public static void WriteList(IReadOnlyList<CPCacheData> list, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(list);
        var items = list.Select(d => (object?)new NrbfObject(s_dataClass, d.URL, d.timeStamp, d.format)).ToList();
        NrbfGraphWriter.Write(NrbfCollections.List(s_listForm, items, items.Count), stream);
    }

    /// <summary>Why a list entry is not one a download writes, or null with the entry in <paramref name="data"/>.</summary>
    private static string? CheckEntry(object? item, out CPCacheData data)
    {
        data = default;
        if (item is not NrbfObject { ClassName: CACHE_DATA_CLASS } record)
        {
            return "it is not a cache record";
        }

        if (record.Get("URL") is not string { Length: > 0 } url)
        {
            return "its address is not a text of at least one character";
        }

        if (DownloadCache.CheckStampAndFormat(record, formatOptional: false, out long timeStamp, out string format) is { } refusal)
        {
            return refusal;
        }

        data = new CPCacheData { URL = url, timeStamp = timeStamp, format = format };
        return null;
    }

    private static string SafeFormat(string? format) => WebResourcesManager.IsSafeFormat(format) ? format! : FALLBACK_FORMAT;

    private static long MaxVideoBytes() =>
        Corvane.GameSettings?.GetGameSettings()?.crossPromotionSettings?.maxVideoBytes is > 0 and var limit
            ? limit : DEFAULT_MAX_VIDEO_BYTES;

    /// <summary>A list file that does not read counts as an empty list; it is rewritten at the next change.</summary>
    private void LoadListFromDisk()
    {
        if (DownloadCache.ReadIndexFile(ListFilePath, ReadList, "Cross-promotion: the video list", "it counts as empty", _ => m_knowUrls = [])
            is { } list)
        {
            m_knowUrls = list;
        }
    }

    private IEnumerator Download(string url, string format) =>
        DownloadCache.Download(
            m_downloadingVideos, url, MaxVideoBytes, body => Store(url, format, body),
            (answer, accepted) =>
            {
                // A body that could not be stored has logged why already.
                if (!accepted)
                {
                    Log.Warning("Cross-promotion: the video " + url + " was not cached (" + (answer.Error ?? "HTTP " + answer.StatusCode) + ")");
                }
            },
            finished: null);

    private bool Store(string url, string format, byte[] body)
    {
        string? file = ComposeVideoPath(url, format);
        if (file == null || !DownloadCache.TryWriteFile(file, body, createFolder: false, "Cross-promotion: the video"))
        {
            return false;
        }

        m_knowUrls.Add(new CPCacheData { URL = url, timeStamp = TimeUtils.GetEpochTimeSeconds(), format = format });
        SaveListToDisk();
        return true;
    }
}
