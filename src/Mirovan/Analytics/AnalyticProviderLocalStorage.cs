using System.Collections;
using System.Globalization;
using Mirovan.Foundation;
using VLCore.Utils;

namespace Mirovan.Analytics;

/// <summary>
/// Schema events stored by an earlier build in the save bucket "BUCKET_ANALYTICS_PROVIDER_LOCAL_STORAGE":
/// their count under "item_count", each event's JSON text under "item_json" with its index as sub-key.
/// The streaming provider appends them to its next post and clears the count.
/// </summary>
public class AnalyticProviderLocalStorage
{
    protected int m_numPages;

    public int NumPages => m_numPages;

    public void Initialise() => m_numPages = Corvane.Core?.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, 0) ?? 0;

    /// <summary>The stored events that decode to a non-empty table, in index order; clearing sets the count to 0 (the texts stay).</summary>
    public List<Hashtable> GetAllEvents(bool clear)
    {
        var events = new List<Hashtable>();
        Corvane.CoreAccess? core = Corvane.Core;
        for (int i = 0; i < m_numPages && core != null; i++)
        {
            string text = core.GetString(BucketAnalyticsProviderLocalStorage.ITEM_JSON, string.Empty, Index(i));
            if (JsonSerializer.JsonDecode(text) is Hashtable { Count: > 0 } table)
            {
                events.Add(table);
            }
        }

        if (clear)
        {
            m_numPages = 0;
            core?.SetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, 0);
        }

        return events;
    }

    /// <summary>Stores each table's JSON text under the next index and the new count.</summary>
    public void SaveEvents(List<Hashtable> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        Corvane.CoreAccess? core = Corvane.Core;
        foreach (Hashtable table in events)
        {
            if (JsonSerializer.JsonEncode(table, false) is { } text)
            {
                core?.SetString(BucketAnalyticsProviderLocalStorage.ITEM_JSON, text, Index(m_numPages));
            }

            m_numPages++;
        }

        core?.SetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, m_numPages);
    }

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);
}
