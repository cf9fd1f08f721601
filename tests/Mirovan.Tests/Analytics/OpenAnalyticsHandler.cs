using Mirovan.Analytics;

namespace Mirovan.Tests.Analytics;

/// <summary>A named-event handler whose provider list a test can extend.</summary>
internal sealed class OpenAnalyticsHandler : AnalyticsHandler
{
    public void Insert(int index, Provider provider) => s_providersList.Insert(index, provider);

    public PellixProvider Pellix => (PellixProvider)s_providersList.Single(p => p is PellixProvider);

    /// <summary>The event names the backend provider keeps, in order.</summary>
    public List<string> PellixEvents => [.. Pellix.EventCache.Select(record => (string)record["event_type"]!)];
}
