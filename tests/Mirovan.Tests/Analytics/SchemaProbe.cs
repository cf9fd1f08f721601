/*
 * Collects the tables of schemas logged through BaseProvider, along with flush and suspend calls,
 * for tests to query by event name. LogEventInternal stores the table before any configured throw,
 * so a failed send is still visible in Sent, Names and Named.
 */
using System.Collections;
using Mirovan.Analytics;

namespace Mirovan.Tests.Analytics;

/// <summary>A schema provider that keeps every schema's table, and can be made to throw on each.</summary>
internal sealed class SchemaProbe(bool throws = false) : BaseProvider
{
    public List<Hashtable> Sent { get; } = [];

    public List<bool> Suspends { get; } = [];

    public int Flushes { get; private set; }

    public List<string> Names => [.. Sent.Select(t => (string)t["event_info_type"]!)];

    /// <summary>
    /// Returns matches in sending order, or an empty list when nothing matched.
    /// </summary>
    public List<Hashtable> Named(string name) => [.. Sent.Where(t => (string)t["event_info_type"]! == name)];

    public override void StartSession()
    {
    }

    public override void FlushSession() => Flushes++;

    public override void AppSuspendHasBegun(bool suspend) => Suspends.Add(suspend);

    protected override void LogEventInternal(BaseSchema baseSchema)
    {
        Sent.Add(baseSchema.GetDataHastable());
        if (throws)
        {
            throw new InvalidOperationException("schema probe fails");
        }
    }
}
