using System.Collections;
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Engine.Vendors;
using Mirovan.Server;
using VLServer.Requests;

namespace VLServer.Server;

/// <summary>
/// Writing the cache snapshot: building it, framing it and putting it in place as the current
/// generation, the previous one kept.
/// </summary>
public partial class ServerCache
{
    /// <summary>
    /// Builds the snapshot (saved requests, answers, documents, in that order) and writes it, on
    /// this thread or, threaded, the file step on a worker thread.
    /// </summary>
    public void WriteOutSerializeCache(bool threaded)
    {
        if (SnapshotWithheld())
        {
            return;
        }

        var saved = new List<QueueItem>();
        CacheSerializer root = BuildSnapshot(saved);
        string? dataPath = DataPath;
        if (dataPath == null)
        {
            Log.Warning("No persistent data folder; the cache snapshot is not written");
            return;
        }

        if (!threaded)
        {
            if (ProcessFileCacheWrite(dataPath, root))
            {
                m_savedForResending = saved;
            }
            else
            {
                CrashReporter? reporter = DeviceServices.Current?.CrashReporter;
                reporter?.Log("WriteOutSerializeCache failed, vendorID: " + VLCore.Utils.VendorID.get()
                    + ", playerID: " + m_server.AuthDetails.authPlayerId);
                reporter?.RecordException(new IOException("WriteOutSerializeCache"));
            }

            return;
        }

        byte[]? framed = Frame(root);
        CoroutineHelper? helper = framed == null ? null : CoroutineHelper.Instance;
        if (framed != null && helper != null)
        {
            helper.Run(WriteInBackground(dataPath, framed, saved));
        }
        else if (framed != null && WriteFramed(dataPath, framed))
        {
            m_savedForResending = saved;
        }
    }

    /// <summary>
    /// Writes the snapshot again when a request that the snapshot on disk holds for resending has
    /// settled (answered, failed or timed out) since, so that the next start does not send it a second
    /// time; requests still waiting or in flight stay saved. Answers whether it wrote. A rewrite that
    /// fails is not tried again until the next write.
    /// </summary>
    public bool RewriteIfSavedRequestsSettled()
    {
        if (m_savedForResending.RemoveAll(item => item.IsSettled) == 0)
        {
            return false;
        }

        WriteOutSerializeCache(false);
        return true;
    }

    /// <summary>The rotation and the file write of one snapshot; false (with the error logged) when anything fails.</summary>
    public bool ProcessFileCacheWrite(string dataPath, CacheSerializer cacheSerialized)
    {
        ArgumentNullException.ThrowIfNull(dataPath);
        ArgumentNullException.ThrowIfNull(cacheSerialized);
        if (SnapshotWithheld())
        {
            return false;
        }

        byte[]? framed = Frame(cacheSerialized);
        return framed != null && WriteFramed(dataPath, framed);
    }

    public void SaveSuccess()
    {
    }

    /// <summary>
    /// True while this launch writes no snapshot: the shipped one it needed could not be read (logged once), or
    /// the stored files' policy holds the snapshot (a launch that halts on a file it cannot read now).
    /// </summary>
    private bool SnapshotWithheld()
    {
        if (DataPath is { } folder && Files?.MayWrite(Path.Combine(folder, GZIP_FILE + "1")) == false)
        {
            return true;
        }

        if (m_snapshotWithheldBecause == null)
        {
            return false;
        }

        if (!m_snapshotWithheldLogged)
        {
            m_snapshotWithheldLogged = true;
            Log.Warning("The cache snapshot is not written this launch: " + m_snapshotWithheldBecause + "; the stored files stay as they are for the next launch");
        }

        return true;
    }

    /// <summary>The snapshot of the cache; the entries whose requests it saves for resending are added to <paramref name="saved"/>.</summary>
    private CacheSerializer BuildSnapshot(List<QueueItem> saved)
    {
        var root = new CacheSerializer();
        foreach (QueueItem item in m_server.GetRequestQueue().Values)
        {
            if (item.request.retryRequestFromDisk && !item.IsSettled)
            {
                root.localCache[SAVED_REQUEST_PREFIX + saved.Count.ToString(CultureInfo.InvariantCulture)] = item.request;
                saved.Add(item);
            }
        }

        foreach (KeyValuePair<string, ResponseObjectHandler> entry in m_requestCache.ToList())
        {
            if (entry.Value.ShouldWriteToDisk())
            {
                entry.Value.PrepareForSerialize();
                entry.Value.StuffCache();
                root.cacheRequests[entry.Key] = entry.Value;
            }
        }

        foreach (KeyValuePair<string, CacheItem> entry in m_cachedObjects)
        {
            ServerObjectDocument document = entry.Value.objectData;
            if (document.ShouldWriteToDisk() && ServerObjectFactory.GetObjectType(document.GetType()) != null)
            {
                document.Populate();
                root.cacheObjects[entry.Key] = document;
            }
        }

        return root;
    }

    /// <summary>The framed snapshot, or null (with the error logged) when it cannot be serialised.</summary>
    private static byte[]? Frame(CacheSerializer root)
    {
        try
        {
            DateTime now = DeviceServices.Current?.Clock.Now ?? DateTime.Now;
            return CacheSnapshotSerializer.SerialiseFramed(root, CacheSnapshotFile.LocalModificationTime(now));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or NotSupportedException)
        {
            Log.Error("Failed to serialize. Reason: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Writes the framed snapshot to a temporary file created anew, moves the current generation to the
    /// previous one and renames the temporary file into place, under the write lock. A write the stored
    /// files' policy holds (a launch that halts) writes nothing and is no failure to report.
    /// </summary>
    private bool WriteFramed(string dataPath, byte[] framed)
    {
        lock (m_cacheWriteLock)
        {
            string current = Path.Combine(dataPath, GZIP_FILE + "1");
            string previous = Path.Combine(dataPath, GZIP_FILE + "2");
            try
            {
                return Files?.Write(current, framed, previousPath: previous) ?? false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Failed to serialize. Reason: " + e.Message);
                return false;
            }
        }
    }

    private IEnumerator WriteInBackground(string dataPath, byte[] framed, List<QueueItem> saved)
    {
        bool written = false;
        yield return new WaitForThreadedTask(() => written = WriteFramed(dataPath, framed));
        if (written)
        {
            m_savedForResending = saved;
        }
    }
}
