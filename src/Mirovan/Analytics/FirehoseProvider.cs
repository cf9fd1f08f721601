using System.Collections;

namespace Mirovan.Analytics;

/// <summary>
/// The schema provider that streams schema events to the collection endpoint. It keeps the parameter
/// table of every schema it takes and notes whether the application is suspended. The post to the
/// endpoint is not built yet: a flush drops the waiting tables.
/// </summary>
public class FirehoseProvider : BaseProvider
{
    protected List<Hashtable> m_eventCache = [];
    protected bool m_suspendHasBegun;

    /// <summary>The tables waiting since the last flush, in arrival order.</summary>
    public IReadOnlyList<Hashtable> EventCache => m_eventCache;

    public bool SuspendHasBegun => m_suspendHasBegun;

    public override void StartSession()
    {
    }

    public override void FlushSession() => FlushCache();

    public override void AppSuspendHasBegun(bool suspend) => m_suspendHasBegun = suspend;

    public void FlushCache() => m_eventCache.Clear();

    protected override void LogEventInternal(BaseSchema baseSchema)
    {
        ArgumentNullException.ThrowIfNull(baseSchema);
        m_eventCache.Add(baseSchema.GetDataHastable());
    }
}
