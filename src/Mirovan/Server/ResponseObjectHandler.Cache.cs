/*
 * Keeps an answer in step with the response cache. m_hitObjectIDs, m_helperObjectIDs and m_order
 * say which documents belong to the answer, while m_cacheFallback records cache items by id, so
 * that Lookup can still return a document the cache has dropped. BuildFromCache fills this state
 * from found documents, SearchCache adds further matches and then prunes the order through
 * CheckForRemovedObjects, and StuffCache goes the other way, from the recorded items back into the
 * cache.
 */
using Mirovan.Server;
using VLServer.Requests;

namespace VLServer.Server;

public partial class ResponseObjectHandler
{
    /// <summary>Refreshes the recorded item of every hit and helper that the cache holds.</summary>
    public void UpdateFromCacheFallback()
    {
        if (m_cache == null)
        {
            return;
        }

        foreach (string id in m_hitObjectIDs.Keys.Concat(m_helperObjectIDs.Keys))
        {
            // An id the cache no longer holds keeps its earlier item, which Lookup then falls back
            // on.
            if (m_cache.GetObject(id) is { } item)
            {
                m_cacheFallback[id] = item;
            }
        }
    }

    /// <summary>Stores every recorded document into the cache again (newer wins), marked for the snapshot.</summary>
    public void StuffCache()
    {
        if (m_cache == null)
        {
            return;
        }

        // Loops over a copy, so a change to m_cacheFallback while documents are stored cannot
        // break the enumeration.
        foreach (KeyValuePair<string, ServerCache.CacheItem?> entry in m_cacheFallback.ToList())
        {
            if (entry.Value == null)
            {
                continue;
            }

            entry.Value.objectData.SetWriteToDisk();
            m_cache.SetObject(entry.Key, entry.Value.objectData);
        }
    }

    /// <summary>
    /// Merges the cache's matches of a hit criterion (when it asks for that) into this answer: new
    /// hits go in front of the order, helper matches join the helpers.
    /// </summary>
    public void SearchCache(CacheSearchCriteria? hitCacheSearch, List<CacheSearchCriteria>? helperCacheSearch)
    {
        if (hitCacheSearch == null || m_cache == null)
        {
            return;
        }

        List<ServerObjectDocument> found = m_cache.SearchCache(hitCacheSearch);
        // With matches A, B, C and the order [B, X], the reversed walk visits C, B, A, skips B as
        // already a hit, and the order becomes [C, A, B, X].
        found.Reverse();
        var front = new List<string>();
        foreach (ServerObjectDocument document in found)
        {
            string? id = document.GetObjectID();
            if (id == null || m_hitObjectIDs.ContainsKey(id) || m_cache.GetObject(id) is not { } item)
            {
                continue;
            }

            front.Add(id);
            m_hitObjectIDs[id] = true;
            m_cacheFallback[id] = item;
        }

        m_order = [.. front, .. m_order ?? []];
        foreach (CacheSearchCriteria criteria in helperCacheSearch ?? [])
        {
            foreach (ServerObjectDocument document in m_cache.SearchCache(criteria))
            {
                string? id = document.GetObjectID();
                if (id == null)
                {
                    continue;
                }

                m_helperObjectIDs[id] = true;
                // The item is null when the cache has none under this id; Lookup and StuffCache
                // both allow for that.
                m_cacheFallback[id] = m_cache.GetObject(id);
            }
        }

        CheckForRemovedObjects();
    }

    /// <summary>Drops from the order the temporary documents that have left the cache.</summary>
    public void CheckForRemovedObjects()
    {
        if (m_order == null)
        {
            return;
        }

        var kept = new List<string?>();
        foreach (string? id in m_order)
        {
            ServerCache.CacheItem? item = id == null ? null : m_cacheFallback.GetValueOrDefault(id);
            // An id without a recorded item, or with a document that is not temporary, stays even
            // when the cache lacks it.
            if (item != null && item.objectData.isTempObject && m_cache?.GetObject(id) == null)
            {
                continue;
            }

            kept.Add(id);
        }

        if (kept.Count != m_hitObjectIDs.Count)
        {
            m_order = [.. kept];
        }
    }

    /// <summary>Removes the hits whose document was deleted on the server.</summary>
    public void RemoveDeletedHits()
    {
        if (m_order == null)
        {
            return;
        }

        var order = m_order.ToList();
        // Walks backwards, so that RemoveAt shifts only entries already checked.
        for (int i = order.Count - 1; i >= 0; i--)
        {
            // GetHit populates the document before deletedOn is read; an id without a document
            // gives null and stays in the order.
            if (GetHit(order[i]) is { deletedOn: not 0 })
            {
                m_hitObjectIDs.Remove(order[i]!);
                order.RemoveAt(i);
            }
        }

        m_order = [.. order];
    }

    protected void BuildFromCache(List<ServerObjectDocument> hits, List<ServerObjectDocument>? helperObjects)
    {
        var order = new List<string?>();
        foreach (ServerObjectDocument hit in hits)
        {
            string? id = hit.GetObjectID();
            // A hit without an id still takes its place as null, so index i of the order matches
            // hits[i]; GetHitFromIndex returns null there.
            order.Add(id);
            if (id == null)
            {
                continue;
            }

            m_hitObjectIDs[id] = true;
            m_cacheFallback[id] = m_cache?.GetObject(id);
        }

        m_order = [.. order];
        foreach (ServerObjectDocument helper in helperObjects ?? [])
        {
            string? id = helper.GetObjectID();
            if (id == null)
            {
                continue;
            }

            m_helperObjectIDs[id] = true;
            m_cacheFallback[id] = m_cache?.GetObject(id);
        }
    }
}
