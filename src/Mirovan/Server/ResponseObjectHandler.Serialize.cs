/*
 * Saves an answer and restores it by document id, in two forms: id lists filled in place, and a
 * key-value table. Neither form holds the documents themselves, so both saving paths first mark
 * the cached ones for writing to disk. Both reading paths look each id up in the cache again,
 * which therefore has to hold its documents before they run.
 */
using System.Collections;

namespace VLServer.Server;

public partial class ResponseObjectHandler
{
    /// <summary>Fills the id lists of the snapshot and marks the cached hits and helpers for it.</summary>
    public void PrepareForSerialize()
    {
        m_serializableHitObjectIDs = [.. m_hitObjectIDs.Keys];
        m_serializableHelperObjectIDs = [.. m_helperObjectIDs.Keys];
        MarkCachedDocumentsForSnapshot();
    }

    /// <summary>After a snapshot is read: binds the cache again and rebuilds the id sets and recorded items.</summary>
    public void HandlePostDeserialize(ServerCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        m_cache = cache;
        m_hitObjectIDs = new OrderedDictionary<string, bool>(StringComparer.Ordinal);
        m_helperObjectIDs = new OrderedDictionary<string, bool>(StringComparer.Ordinal);
        m_cacheFallback = new OrderedDictionary<string, ServerCache.CacheItem?>(StringComparer.Ordinal);
        foreach (string id in m_serializableHitObjectIDs ?? [])
        {
            m_hitObjectIDs[id] = true;
            // A hit missing from the cache keeps its id but gets no fallback entry, whereas a
            // missing helper below gets a null one.
            if (cache.GetObject(id) is { } item)
            {
                m_cacheFallback[id] = item;
            }
        }

        foreach (string id in m_serializableHelperObjectIDs ?? [])
        {
            m_helperObjectIDs[id] = true;
            m_cacheFallback[id] = cache.GetObject(id);
        }

        // The dictionaries hold the ids from here on; PrepareForSerialize builds the lists afresh.
        m_serializableHitObjectIDs = null;
        m_serializableHelperObjectIDs = null;
    }

    /// <summary>The answer as a key-value table of the legacy text snapshot.</summary>
    public Hashtable GenerateHashTable()
    {
        MarkCachedDocumentsForSnapshot();
        return new Hashtable
        {
            ["creation_time"] = m_creationTime,
            ["creation_key"] = m_creationKey,
            ["order"] = new ArrayList(m_order ?? []),
            ["hit_ids"] = new ArrayList(m_hitObjectIDs.Keys.ToList()),
            ["helper_object_ids"] = new ArrayList(m_helperObjectIDs.Keys.ToList()),
        };
    }

    /// <summary>Reads a table made by <see cref="GenerateHashTable"/>; documents come from the cache.</summary>
    public void LoadFromHashtable(Hashtable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        // The number may come back boxed as int or long; anything else, a missing key included,
        // gives 0.
        m_creationTime = table["creation_time"] switch
        {
            long value => value,
            int value => value,
            _ => 0,
        };
        m_creationKey = table["creation_key"] as string;
        // A non-string entry becomes null instead of being dropped, so later entries keep their
        // positions: ["a", 5, "b"] gives ["a", null, "b"].
        m_order = (table["order"] as IList)?.Cast<object?>().Select(o => o as string).ToArray() ?? [];
        foreach (string id in Texts(table["hit_ids"]))
        {
            m_hitObjectIDs[id] = true;
            // Uses the cache given at construction; without one, the id is kept with a null item.
            m_cacheFallback[id] = m_cache?.GetObject(id);
        }

        foreach (string id in Texts(table["helper_object_ids"]))
        {
            m_helperObjectIDs[id] = true;
            m_cacheFallback[id] = m_cache?.GetObject(id);
        }
    }

    /// <summary>
    /// Non-string entries are skipped, and a value that is no list gives an empty sequence.
    /// </summary>
    private static IEnumerable<string> Texts(object? list) => (list as IList)?.OfType<string>() ?? [];

    /// <summary>
    /// Ids whose document has left the cache are passed over, and without a cache nothing is
    /// marked.
    /// </summary>
    private void MarkCachedDocumentsForSnapshot()
    {
        foreach (string id in m_hitObjectIDs.Keys.Concat(m_helperObjectIDs.Keys))
        {
            m_cache?.GetObject(id)?.objectData.SetWriteToDisk();
        }
    }
}
