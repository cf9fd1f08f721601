using System.Globalization;
using VLServer.Requests;

namespace VLServer.Server;

public partial class ResponseObjectHandler
{
    public ServerObjectDocument? GetHit(string? id)
    {
        return id != null && m_hitObjectIDs.ContainsKey(id) ? Lookup(id) : null;
    }

    public ServerObjectDocument? GetHelperObject(string? id)
    {
        return id != null && m_helperObjectIDs.ContainsKey(id) ? Lookup(id) : null;
    }

    public ServerObjectDocument? GetCacheFallbackObject(string? id)
    {
        if (id == null || m_cacheFallback.GetValueOrDefault(id) is not { } item)
        {
            return null;
        }

        item.objectData.Populate();
        return item.objectData;
    }

    public ServerObjectDocument? GetHitFromIndex(int index)
    {
        if (m_order == null || index < 0 || index >= m_order.Length)
        {
            return null;
        }

        return GetHit(m_order[index]);
    }

    public string?[]? GetOrder() => m_order;

    public int GetNumHits() => m_order?.Length ?? 0;

    /// <summary>The first id of the order (the registration answer's player id); null when there is none.</summary>
    public string? GetObjectId() => m_order is { Length: > 0 } ? m_order[0] : null;

    public int GetNumHitIDs() => m_hitObjectIDs.Count;

    public string? GetCreationKey() => m_creationKey;

    public long GetCreationTime() => m_creationTime;

    public bool ShouldWriteToDisk() => m_writeToDisk;

    public bool IsImportant() => m_important;

    /// <summary>The ids of the hits that became documents, in the order they were added.</summary>
    public IReadOnlyList<string> GetHitIDs() => [.. m_hitObjectIDs.Keys];

    /// <summary>The ids of the helper documents, in the order they were added.</summary>
    public IReadOnlyList<string> GetHelperIDs() => [.. m_helperObjectIDs.Keys];

    public T? GetHit<T>(string? id)
        where T : ServerObjectDocument => GetHit(id) as T;

    public T? GetHitFromIndex<T>(int index)
        where T : ServerObjectDocument => GetHitFromIndex(index) as T;

    public T? GetHelperObject<T>(string? id)
        where T : ServerObjectDocument => GetHelperObject(id) as T;

    /// <summary>The first helper, in helper order, that is a <typeparamref name="T"/>; null when none is.</summary>
    public T? GetHelperObject<T>()
        where T : ServerObjectDocument
    {
        foreach (string id in m_helperObjectIDs.Keys)
        {
            if (GetHelperObject(id) is T document)
            {
                return document;
            }
        }

        return null;
    }

    public List<T> GetHelperObjects<T>()
        where T : ServerObjectDocument
    {
        var found = new List<T>();
        foreach (string id in m_helperObjectIDs.Keys)
        {
            if (GetHelperObject(id) is T document)
            {
                found.Add(document);
            }
        }

        return found;
    }

    /// <summary>Helper id to document for the helpers whose cached document's class is exactly <typeparamref name="T"/>.</summary>
    public Dictionary<string, T> GetHelperObjectsDictionary<T>()
        where T : ServerObjectDocument
    {
        var found = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (string id in m_helperObjectIDs.Keys)
        {
            if (m_cache?.GetObject(id)?.objectData is T document && document.GetType() == typeof(T))
            {
                found[id] = document;
            }
        }

        return found;
    }

    /// <summary>Sets whether the answer goes into the next snapshot, and marks its cached documents important or not.</summary>
    public void SetWriteToDisk(bool flag)
    {
        m_writeToDisk = flag;
        SetObjectsAsImportant(flag);
    }

    public void SetImportant(bool flag)
    {
        m_important = flag;
        SetObjectsAsImportant(flag);
    }

    public override string ToString()
    {
        return "\n\t\t\t\tm_creationTime " + m_creationTime.ToString(CultureInfo.InvariantCulture)
            + "\n\t\t\t\tm_creationKey " + m_creationKey
            + "\n\t\t\t\tm_hitObjectIDs " + m_hitObjectIDs.Count.ToString(CultureInfo.InvariantCulture)
            + "\n\t\t\t\tm_helperObjectIDs " + m_helperObjectIDs.Count.ToString(CultureInfo.InvariantCulture)
            + "\n\t\t\t";
    }

    private ServerObjectDocument? Lookup(string id)
    {
        ServerObjectDocument? document = m_cache?.GetObject(id)?.objectData ?? m_cacheFallback.GetValueOrDefault(id)?.objectData;
        document?.Populate();
        return document;
    }

    private void SetObjectsAsImportant(bool flag)
    {
        foreach (string id in m_hitObjectIDs.Keys.Concat(m_helperObjectIDs.Keys))
        {
            m_cache?.SetCacheItemImportant(id, flag);
        }
    }
}
