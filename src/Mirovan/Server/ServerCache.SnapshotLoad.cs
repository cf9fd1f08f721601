using System.Collections;
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;
using Mirovan.Foundation;
using Mirovan.Server;
using VLCore.Utils;
using VLServer.Requests;

namespace VLServer.Server;

/// <summary>
/// Reading the cache snapshot at start-up: the generations, the legacy forms, the baked snapshot
/// and the text snapshot, and the diffs of a version change.
/// </summary>
public partial class ServerCache
{
    /// <summary>Fills the empty cache from the snapshot files or the baked snapshot, or else from the text snapshot.</summary>
    public void LoadCache()
    {
        if (AnySnapshotFileExists() || Resources?.Exists(BAKED_SNAPSHOT) == true)
        {
            LoadCacheSerialized();
        }
        else
        {
            LoadCacheJSON();
        }
    }

    public void LoadCacheSerialized()
    {
        if (LoadFromFiles(out bool anyFailed))
        {
            return;
        }

        if (anyFailed)
        {
            Log.Error("No cache snapshot file could be read; the damaged ones are deleted and the shipped snapshot is loaded");
            NukeLocalCache();
            if (Resources?.Exists(BAKED_SNAPSHOT) != true)
            {
                LoadCacheJSON();
                return;
            }
        }

        LoadBakedSnapshot();
    }

    /// <summary>
    /// The version-change load. Frozen: the whole cache stays and the diffs are applied in order.
    /// Otherwise only the documents of the kept types survive, over the new baked snapshot.
    /// Either way a new snapshot is written at once.
    /// </summary>
    public void CleanAndLoadCache(List<string> objectTypesToKeep, List<string> diffsToApplyForFrozen)
    {
        ArgumentNullException.ThrowIfNull(objectTypesToKeep);
        ArgumentNullException.ThrowIfNull(diffsToApplyForFrozen);
        if (m_server.GetRequestsFrozen())
        {
            LoadCache();
            foreach (string version in diffsToApplyForFrozen)
            {
                LoadAndApplyDiff(version);
            }
        }
        else
        {
            var kept = new OrderedDictionary<string, ServerObjectDocument>(StringComparer.Ordinal);
            CollectKeptDocuments(objectTypesToKeep, kept);
            NukeLocalCache();
            LoadCache();
            SaveObjectsKeptFromCache(kept);
        }

        WriteOutSerializeCache(false);
    }

    /// <summary>Each kept document is marked for the snapshot and replaces the item of its key.</summary>
    public void SaveObjectsKeptFromCache(OrderedDictionary<string, ServerObjectDocument> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (KeyValuePair<string, ServerObjectDocument> entry in table)
        {
            entry.Value.SetWriteToDisk();
            m_cachedObjects[entry.Key] = NewItem(entry.Value);
        }
    }

    /// <summary>The legacy text snapshot: the file "pellix_cache.txt", else the resource "Configs/pellix_cache".</summary>
    public void LoadCacheJSON()
    {
        string? folder = DataPath;
        string? text = null;
        if (folder != null && StoredFiles.IsTaken(Path.Combine(folder, TEXT_FILE)))
        {
            text = ReadTextFile(Path.Combine(folder, TEXT_FILE));
        }

        text ??= Resources?.ReadText(BAKED_TEXT_SNAPSHOT);
        if (string.IsNullOrEmpty(text) || JSON.JsonDecode(text) is not Hashtable table)
        {
            return;
        }

        if (table["cached_objects"] is Hashtable objects)
        {
            foreach (DictionaryEntry entry in objects)
            {
                if (entry.Key is string id && !m_cachedObjects.ContainsKey(id) && MakeDocument(entry.Value) is { } document)
                {
                    document.SetWriteToDisk();
                    m_cachedObjects[id] = NewItem(document);
                }
            }
        }

        if (table["cached_queue"] is Hashtable queue)
        {
            foreach (DictionaryEntry entry in queue)
            {
                if (entry.Value is Hashtable saved)
                {
                    var request = new Request
                    {
                        method = saved["method"] as string ?? "GET",
                        endpoint = saved["endpoint"] as string,
                        uriObject = saved["uri_object"] as string,
                        action = saved["action"] as string,
                        requestHash = saved["request_hash"] as string,
                        retryRequestFromDisk = true,
                        utcOffset = m_server.GetUTCOffset(),
                    };
                    if (saved["request_data"] is Hashtable data)
                    {
                        request.requestData.FromHashtable(data);
                    }

                    QueueSavedRequest(request);
                }
            }
        }

        if (table["cached_requests"] is Hashtable requests)
        {
            foreach (DictionaryEntry entry in requests)
            {
                if (entry.Key is string key && entry.Value is Hashtable answerTable)
                {
                    var answer = new ResponseObjectHandler(this);
                    answer.LoadFromHashtable(answerTable);
                    answer.SetWriteToDisk(true);
                    m_requestCache[key] = answer;
                }
            }
        }
    }

    /// <summary>Applies the diff "Configs/Diffs/" + version: cached documents are updated, new ones added.</summary>
    public void LoadAndApplyDiff(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        string? text = Resources?.ReadText(DIFFS_FOLDER + version);
        if (string.IsNullOrEmpty(text) || JSON.JsonDecode(text) is not Hashtable diff || diff["cached_objects"] is not Hashtable objects)
        {
            return;
        }

        foreach (DictionaryEntry entry in objects)
        {
            if (entry.Key is not string id || id.Length == 0 || entry.Value is not Hashtable table)
            {
                continue;
            }

            if (GetObject(id) is { } item)
            {
                item.objectData.ParseResponse(table, true);
            }
            else if (MakeDocument(table) is { } document)
            {
                document.SetWriteToDisk();
                m_cachedObjects[id] = NewItem(document);
            }
        }
    }

    /// <summary>Applies "FILE_TO_LOAD" once (when set) and answers the name of the generation to read.</summary>
    public string GetFileToLoad(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int requested = DevicePreferences.GetInt(FILE_TO_LOAD_KEY, -1);
        if (requested != -1)
        {
            m_fileToLoad = requested;
            DevicePreferences.SetInt(FILE_TO_LOAD_KEY, -1);
        }

        return name + m_fileToLoad.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The unframed content of the generation to read, trying the next generation once; null when neither unframes.</summary>
    public MemoryStream? GetStreamForGZip(string name)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            byte[]? content = ReadFramed(GetFileToLoad(name));
            if (content != null)
            {
                return new MemoryStream(content, writable: false);
            }

            FailedLoad();
        }

        return null;
    }

    /// <summary>The unframed content of one file in the same framing; null when it does not unframe.</summary>
    public MemoryStream? GetStreamForBZip(string name)
    {
        byte[]? content = ReadFramed(name);
        return content == null ? null : new MemoryStream(content, writable: false);
    }

    /// <summary>The file's bytes as they stand (a snapshot without framing); null when it cannot be read.</summary>
    public MemoryStream? GetStreamForBinary(string name)
    {
        byte[]? bytes = ReadFile(name);
        return bytes == null ? null : new MemoryStream(bytes, writable: false);
    }

    /// <summary>The next read starts at the next generation.</summary>
    public void FailedLoad() => m_fileToLoad++;

    public void LoadSuccess()
    {
    }

    /// <summary>
    /// Takes over the first snapshot file that unframes and decodes. True when one was read (or
    /// held a root of another class); files that failed before it are deleted.
    /// </summary>
    private bool LoadFromFiles(out bool anyFailed)
    {
        var failed = new List<string>();
        anyFailed = false;
        string? folder = DataPath;
        if (folder == null)
        {
            return false;
        }

        bool loaded = false;
        if (FileExists(GZIP_FILE + "1") || FileExists(GZIP_FILE + "2"))
        {
            for (int attempt = 0; attempt < 2 && !loaded; attempt++)
            {
                string name = GetFileToLoad(GZIP_FILE);
                loaded = TryFile(name, ReadFramed(name), failed);
                if (!loaded)
                {
                    FailedLoad();
                }
            }
        }

        if (!loaded && FileExists(BZIP_FILE))
        {
            loaded = TryFile(BZIP_FILE, ReadFramed(BZIP_FILE), failed);
        }

        if (!loaded && FileExists(BINARY_FILE))
        {
            loaded = TryFile(BINARY_FILE, ReadFile(BINARY_FILE), failed);
        }

        anyFailed = failed.Count > 0;
        if (loaded)
        {
            foreach (string name in failed)
            {
                Log.Warning("The cache snapshot " + name + " could not be read; it is deleted, another snapshot was loaded");
                DeleteFile(name);
            }
        }

        return loaded;
    }

    private bool TryFile(string name, byte[]? content, List<string> failed)
    {
        if (content == null)
        {
            // A file that cannot be read now is held: it is not among the damaged ones that go.
            if (FileExists(name) && Files?.MayWrite(Path.Combine(DataPath!, name)) == true)
            {
                failed.Add(name);
            }

            return false;
        }

        if (TryTakeOver(content, name, rollBack: true))
        {
            return true;
        }

        failed.Add(name);
        return false;
    }

    private void LoadBakedSnapshot()
    {
        byte[]? framed = Resources?.ReadBytes(BAKED_SNAPSHOT);
        if (framed == null && Resources?.Exists(BAKED_SNAPSHOT) == true)
        {
            m_snapshotWithheldBecause ??= "the shipped cache snapshot " + BAKED_SNAPSHOT + " could not be read";
            Log.Error("The shipped cache snapshot " + BAKED_SNAPSHOT + " cannot be read; the cache starts empty, and this launch writes no snapshot built without it");
            return;
        }

        if (framed == null)
        {
            Log.Warning("The shipped cache snapshot " + BAKED_SNAPSHOT + " is missing; the cache starts empty");
            return;
        }

        byte[] content;
        try
        {
            content = CacheSnapshotFile.Unframe(framed);
        }
        catch (InvalidDataException e)
        {
            Log.Error("The shipped cache snapshot cannot be unframed: " + e.Message);
            return;
        }

        TryTakeOver(content, BAKED_SNAPSHOT, rollBack: false);
    }

    /// <summary>Decodes a snapshot and takes over its documents, saved requests and answers; false when it is unreadable.</summary>
    private bool TryTakeOver(byte[] content, string source, bool rollBack)
    {
        CacheSerializer? root;
        try
        {
            root = CacheSnapshotSerializer.Deserialise(new MemoryStream(content, writable: false));
        }
        catch (NrbfFormatException e)
        {
            Log.Error("The cache snapshot " + source + " cannot be read: " + e.Message);
            return false;
        }

        if (root == null)
        {
            return true;
        }

        var queued = new List<string>();
        try
        {
            foreach (KeyValuePair<string, ServerObjectDocument?> entry in root.cacheObjects)
            {
                if (entry.Value != null)
                {
                    entry.Value.SetWriteToDisk();
                    m_cachedObjects[entry.Key] = NewItem(entry.Value);
                }
            }

            foreach (Request? request in root.localCache.Values)
            {
                if (request != null)
                {
                    queued.Add(QueueSavedRequest(request));
                }
            }

            foreach (KeyValuePair<string, ResponseObjectHandler?> entry in root.cacheRequests)
            {
                if (entry.Value != null)
                {
                    entry.Value.HandlePostDeserialize(this);
                    entry.Value.SetWriteToDisk(true);
                    m_requestCache[entry.Key] = entry.Value;
                }
            }

            // The snapshot file still holds the requests queued again from it; once they settle it is rewritten.
            if (rollBack)
            {
                foreach (string key in queued)
                {
                    if (m_server.GetRequestQueue().TryGetValue(key, out QueueItem? item) && !m_savedForResending.Contains(item))
                    {
                        m_savedForResending.Add(item);
                    }
                }
            }

            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException or InvalidCastException)
        {
            Log.Error("The cache snapshot " + source + " could not be taken over: " + e.Message);
            if (rollBack)
            {
                m_cachedObjects = new OrderedDictionary<string, CacheItem>(StringComparer.Ordinal);
                m_requestCache = new OrderedDictionary<string, ResponseObjectHandler>(StringComparer.Ordinal);
                foreach (string key in queued)
                {
                    m_server.GetRequestQueue().Remove(key);
                }
            }

            return !rollBack;
        }
    }

    private string QueueSavedRequest(Request request)
    {
        request.retryRequestFromDisk = true;
        return m_server.QueueRequest(request, null, CachedRequestFailed, CachedRequestSuccess, null, 0, -1f);
    }

    private void CollectKeptDocuments(List<string> objectTypesToKeep, OrderedDictionary<string, ServerObjectDocument> kept)
    {
        if (FileExists(BZIP_FILE))
        {
            CollectKept(ReadFramed(BZIP_FILE), objectTypesToKeep, kept);
        }

        if (FileExists(GZIP_FILE + "1") || FileExists(GZIP_FILE + "2"))
        {
            for (int attempt = 0; attempt < 2; attempt++)
            {
                if (CollectKept(ReadFramed(GetFileToLoad(GZIP_FILE)), objectTypesToKeep, kept))
                {
                    return;
                }

                FailedLoad();
            }
        }
    }

    private static bool CollectKept(byte[]? content, List<string> objectTypesToKeep, OrderedDictionary<string, ServerObjectDocument> kept)
    {
        if (content == null)
        {
            return false;
        }

        try
        {
            CacheSerializer? root = CacheSnapshotSerializer.Deserialise(new MemoryStream(content, writable: false));
            foreach (KeyValuePair<string, ServerObjectDocument?> entry in root?.cacheObjects ?? [])
            {
                if (entry.Value?.objectType is { } type && objectTypesToKeep.Contains(type))
                {
                    kept.TryAdd(entry.Key, entry.Value);
                }
            }

            return true;
        }
        catch (NrbfFormatException e)
        {
            Log.Warning("An earlier cache snapshot could not be read for the documents it keeps: " + e.Message);
            return false;
        }
    }

    private static ServerObjectDocument? MakeDocument(object? value)
    {
        if (value is not Hashtable table || ServerObjectFactory.CreateInstance(table["object_type"] as string) is not { } document)
        {
            return null;
        }

        document.ParseResponse(table, true);
        return document;
    }

    private static CacheItem NewItem(ServerObjectDocument document) =>
        new() { objectData = document, isImportant = false, createdTime = TimeUtils.GetEpochTimeMills() };

    private static bool AnySnapshotFileExists() => SNAPSHOT_FILES.Any(FileExists);

    private static bool FileExists(string name) => DataPath is { } folder && StoredFiles.IsTaken(Path.Combine(folder, name));

    /// <summary>The unframed content of a snapshot file; null (with a log line) when it is missing or not a sound frame.</summary>
    private byte[]? ReadFramed(string name)
    {
        byte[]? file = ReadFile(name);
        if (file == null)
        {
            return null;
        }

        try
        {
            return CacheSnapshotFile.Unframe(file);
        }
        catch (InvalidDataException e)
        {
            Log.Warning("The cache snapshot " + name + " is damaged: " + e.Message);
            return null;
        }
    }

    /// <summary>A snapshot file's bytes: its 4-byte length and no more packed bytes than a snapshot may inflate to, the cap it had before.</summary>
    private static byte[]? ReadFile(string name) =>
        DataPath is { } folder ? ReadStored(Path.Combine(folder, name), InflationLimits.SnapshotBytes + 4L, "The cache snapshot " + name) : null;

    /// <summary>The text form of a snapshot holds the same documents as the binary one, under the same cap.</summary>
    private static string? ReadTextFile(string path) =>
        ReadStored(path, InflationLimits.SnapshotBytes, "The text snapshot") is { } content ? DataFileReader.Text(content) : null;

    /// <summary>The stored file's bytes under the stored files' policy; null, with a warning where it was moved aside or cannot be read now.</summary>
    private static byte[]? ReadStored(string path, long maxBytes, string what)
    {
        if (Files is not { } files)
        {
            return null;
        }

        StoredFileRead read = files.Read(path, maxBytes);
        if (read.State is StoredFileState.SetAside or StoredFileState.CannotReadNow)
        {
            Log.Warning(what + " is not read: " + read.Note);
        }

        return read.Content;
    }

    private static void DeleteFile(string name)
    {
        if (DataPath is not { } folder)
        {
            return;
        }

        try
        {
            Files?.Delete(Path.Combine(folder, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The cache file " + name + " could not be deleted: " + e.Message);
        }
    }
}
