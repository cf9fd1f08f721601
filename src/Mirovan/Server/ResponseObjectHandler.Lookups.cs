using VLServer.Requests;

namespace VLServer.Server;

/// <summary>
/// The typed lookups that callbacks use, over documents handed in directly. The answer parser of
/// the server client supersedes this part with lookups over the response cache.
/// </summary>
public partial class ResponseObjectHandler
{
    private readonly List<ServerObjectDocument> m_hits = [];
    private readonly List<ServerObjectDocument> m_helpers = [];

    public ResponseObjectHandler()
    {
    }

    internal ResponseObjectHandler(List<ServerObjectDocument> hits, List<ServerObjectDocument>? helperObjects)
    {
        ArgumentNullException.ThrowIfNull(hits);
        m_hits.AddRange(hits);
        m_helpers.AddRange(helperObjects ?? []);
    }

    /// <summary>The hit with that object id when it is a <typeparamref name="T"/>; null otherwise.</summary>
    public T? GetHit<T>(string? id)
        where T : ServerObjectDocument
    {
        ServerObjectDocument? hit = m_hits.Find(h => h.objectID == id);
        hit?.Populate();
        return hit as T;
    }

    /// <summary>The first helper, in helper order, that is a <typeparamref name="T"/>; null when none is.</summary>
    public T? GetHelperObject<T>()
        where T : ServerObjectDocument
    {
        foreach (ServerObjectDocument helper in m_helpers)
        {
            if (helper is T document)
            {
                document.Populate();
                return document;
            }
        }

        return null;
    }
}
