/*
 * Turns the "resources" table of a server answer into cached documents and the ids that refer to
 * them. ParseResponseData brings the table into the standard shape in place, stores hits and
 * helpers through MakeDocument and m_cache, and handles the extra data last, so that its creation
 * key wins over the top-level one and its event goes out after the documents are stored. m_cache
 * must be set beforehand, as both storing steps rely on it.
 */
using System.Collections;
using System.Globalization;
using Mirovan.Server;
using VLServer.Requests;

namespace VLServer.Server;

public partial class ResponseObjectHandler
{
    /// <summary>Parses a server answer's "resources": repairs a non-standard table, then hits, helpers and extra data.</summary>
    protected void ParseResponseData(Hashtable? resources)
    {
        if (resources == null)
        {
            return;
        }

        if (CheckForNonStandardObject(resources))
        {
            FixNonStandardObject(resources);
        }

        m_creationKey = resources["creation_key"] as string;
        ParseHits(resources["hits"] as Hashtable, resources["order"] as IList);
        ParseHelperObjects(resources["helper_objects"] as Hashtable);
        ParseExtraData(resources["extra_data"]);
    }

    /// <summary>True for a table with more than three keys or without "hits" or "order".</summary>
    protected static bool CheckForNonStandardObject(Hashtable resources)
    {
        // Four keys count as non-standard even with both mandatory ones present; the repair then
        // keeps an existing hits table, order and helper table.
        return resources.Count > 3 || MANDATORY_PROPERTIES.Any(key => !resources.ContainsKey(key));
    }

    /// <summary>
    /// Gives a non-standard table the standard shape: missing parts become empty, the document
    /// that "object_id" names becomes the hit, and every other key becomes a helper.
    /// </summary>
    protected static void FixNonStandardObject(Hashtable resources)
    {
        if (resources["hits"] is not Hashtable hits)
        {
            hits = new Hashtable();
            resources["hits"] = hits;
        }

        if (resources["order"] is not IList order)
        {
            order = new ArrayList();
            resources["order"] = order;
        }

        if (resources["helper_objects"] is not Hashtable helpers)
        {
            helpers = new Hashtable();
            resources["helper_objects"] = helpers;
        }

        // With "object_id" = "u1" and tables under "u1" and "u2", the hits get u1, the order gains
        // u1 and u2 goes to the helpers; removing u1 here keeps the loop below from making it a
        // helper too.
        if (resources["object_id"] is string objectId)
        {
            hits[objectId] = resources[objectId];
            order.Add(objectId);
            resources.Remove(objectId);
        }

        // SortedKeys returns its own list, which allows removing from the table inside the loop.
        foreach (string key in SortedKeys(resources))
        {
            if (STANDARD_PROPERTIES.Contains(key))
            {
                continue;
            }

            helpers[key] = resources[key];
            resources.Remove(key);
        }
    }

    protected void ParseHits(Hashtable? hits, IList? order)
    {
        // Without an order list the hit keys stand in, sorted: hits b and a give [a, b].
        IEnumerable<string?> ids = order?.Cast<object?>().Select(IdText) ?? (hits == null ? [] : SortedKeys(hits));
        m_order = [.. ids];
        for (int i = 0; i < m_order.Length; i++)
        {
            string? id = m_order[i];
            // A skipped id stays in m_order, so GetNumHits counts it while GetNumHitIDs does not.
            if (id == null || hits?[id] is not Hashtable table || MakeDocument(table) is not { } document)
            {
                continue;
            }

            m_hitObjectIDs[id] = true;
            m_cacheFallback[id] = m_cache!.SetObject(id, document);
        }
    }

    protected void ParseHelperObjects(Hashtable? helpers)
    {
        if (helpers == null)
        {
            return;
        }

        foreach (string key in SortedKeys(helpers))
        {
            if (helpers[key] is not Hashtable table)
            {
                continue;
            }

            // Both values must be set before MakeDocument, which picks the class from
            // "object_type"; whatever the table held under these keys is overwritten.
            if (key == "settings")
            {
                table["object_type"] = "game";
                table["object_id"] = "settings";
            }

            if (MakeDocument(table) is not { } document)
            {
                continue;
            }

            m_helperObjectIDs[key] = true;
            m_cacheFallback[key] = m_cache!.SetObject(key, document);
        }
    }

    protected void ParseExtraData(object? extraData)
    {
        if (extraData is not Hashtable extra)
        {
            return;
        }

        // The key's presence decides: a value that is not text sets m_creationKey to null.
        if (extra.ContainsKey("creation_key"))
        {
            m_creationKey = extra["creation_key"] as string;
        }

        ServerEvents.SendExtraDataEvent(extra);
    }

    private static ServerObjectDocument? MakeDocument(Hashtable table)
    {
        // A null from the factory passes through, and both callers skip that entry.
        ServerObjectDocument? document = ServerObjectFactory.CreateInstance(table["object_type"] as string);
        document?.ParseResponse(table, true);
        return document;
    }

    /// <summary>
    /// Renders a numeric id as text so that it can match the string keys of the hits: 42 becomes
    /// "42". A value of another kind gives null, which keeps its slot in the order.
    /// </summary>
    private static string? IdText(object? value) => value switch
    {
        null => null,
        string text => text,
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => null,
    };

    /// <summary>Table keys in ordinal order, so that the answer's order does not depend on hashing.</summary>
    private static List<string> SortedKeys(Hashtable table)
    {
        var keys = table.Keys.OfType<string>().ToList();
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }
}
