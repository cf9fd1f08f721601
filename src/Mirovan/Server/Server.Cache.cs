using VLServer.Requests;

namespace VLServer.Server;

public partial class Server
{
    /// <summary>Writes the response cache's snapshot (the facade passes false: at once, on this thread).</summary>
    public virtual void WriteOutCache(bool threaded = false)
    {
        m_serverCache.WriteOutSerializeCache(threaded);
    }

    public void ClearCache() => m_serverCache.Clear();

    public void NukeLocalCache() => m_serverCache.NukeLocalCache();

    /// <summary>The cached document under the key, populated; null when none is cached.</summary>
    public ServerObjectDocument? GetObjectFromCache(string? key)
    {
        ServerObjectDocument? document = m_serverCache.GetObject(key)?.objectData;
        document?.Populate();
        return document;
    }

    /// <summary>The cached document under the key when it is a <typeparamref name="T"/>; null otherwise.</summary>
    public T? GetObjectFromCache<T>(string? key)
        where T : ServerObjectDocument => GetObjectFromCache(key) as T;

    public T CreateServerObject<T>()
        where T : ServerObjectDocument, new() => m_serverCache.CreateServerObject<T>();

    public void RemoveServerObject(ServerObjectDocument? document) => m_serverCache.RemoveObject(document?.GetObjectID());

    public void SetCacheItemImportant(string? key, bool important) => m_serverCache.SetCacheItemImportant(key, important);

    public ServerCache GetServerCache() => m_serverCache;
}
