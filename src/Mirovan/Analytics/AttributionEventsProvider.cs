using System.Collections;

namespace Mirovan.Analytics;

/// <summary>The attribution-event provider: it has no name, so no sampling list reaches it, and it passes nothing on.</summary>
public class AttributionEventsProvider : Provider
{
    public override void StartSession()
    {
    }

    public override void FlushSession()
    {
    }

    protected override void LogAdEventInternal(string eventName)
    {
    }

    protected override void LogEventInternal(string eventName, Hashtable? parameters)
    {
    }

    protected override void LogErrorEventInternal(string eventName, string errorDescription)
    {
    }

    protected override void StartTimedEventInternal(string eventName, Hashtable? parameters)
    {
    }

    protected override void StopTimedEventInternal(string eventName)
    {
    }
}
