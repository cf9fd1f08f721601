using System.Collections;
using System.Globalization;
using System.Text;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Server;
using VLCore.Utils;
using VLGameSettings.GameSettings;

namespace Mirovan.Analytics;

/// <summary>
/// The backend events kept while there is no player: one page file a batch ("cached_analytics_" plus
/// the page number, the JSON array of its records) in the persistent data folder, their count in the
/// preference "num_analytics_pages". Every settings update uploads the pages in page order, one upload
/// a page; a page is deleted only once its upload is in the server client's queue and the queue is on
/// disk, so pages wait on disk while there is no player. A page is written beside its name and then
/// renamed, and the count is taken from the folder as well as the preference, so a process killed
/// between the two writes neither leaves half a page nor lets a later page overwrite an earlier one.
/// </summary>
public class AnalyticLocalStorage
{
    public const string NUM_PAGES_PREF = "num_analytics_pages";
    public const string PAGE_FILE_PREFIX = "cached_analytics_";

    /// <summary>
    /// Largest page file that is read, in bytes: 4 MiB. A page is one batch of at most
    /// <see cref="PellixProvider.MAX_CACHE_ENTRY_COUNT"/> (30) events of a few hundred bytes each, some 10 KB.
    /// </summary>
    public const int MAX_PAGE_BYTES = 4 << 20;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    protected int m_numPages;

    /// <summary>Page files written and not yet uploaded (page numbers below it may be missing).</summary>
    public int NumPages => m_numPages;

    /// <summary>The path of a page file; none without a persistent data folder.</summary>
    public static string? PagePath(int page) => DeviceServices.Current?.PersistentDataPath is { } folder
        ? Path.Combine(folder, PAGE_FILE_PREFIX + page.ToString(CultureInfo.InvariantCulture))
        : null;

    /// <summary>Takes the stored page count (raised past any page file on disk) and uploads the pages at every settings update.</summary>
    public void Init()
    {
        m_numPages = System.Math.Max(DevicePreferences.GetInt(NUM_PAGES_PREF, 0), HighestPageOnDisk() + 1);
        GameSettingsEvents.GameSettingsUpdated += GotUserID;
    }

    /// <summary>Writes the batch as the next page file and counts it; a page file already there is never replaced.</summary>
    public void SaveEvents(ArrayList eventQueue)
    {
        ArgumentNullException.ThrowIfNull(eventQueue);
        string? text = JsonSerializer.JsonEncode(eventQueue, false);
        if (text == null || PagePath(m_numPages) == null)
        {
            Log.Warning("Analytics page: " + eventQueue.Count + " events cannot be written (no data folder or no JSON form); they are dropped");
            return;
        }

        while (StoredFiles.IsTaken(PagePath(m_numPages)!))
        {
            m_numPages++;
        }

        string path = PagePath(m_numPages)!;
        try
        {
            if (DeviceServices.Current?.StoredFiles.WriteNew(path, s_utf8.GetBytes(text)) != true)
            {
                Log.Warning("Analytics page: the stored files are held while the launch stops; " + eventQueue.Count + " events are not written");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Writing the analytics page " + path + "; its " + eventQueue.Count + " events are dropped");
            return;
        }

        m_numPages++;
        DevicePreferences.SetInt(NUM_PAGES_PREF, m_numPages);
    }

    /// <summary>
    /// Uploads every page in page order and deletes the uploaded ones. Without a player nothing is sent and
    /// the pages stay. An empty page or one that is not a JSON array is deleted with a log line; what is no
    /// regular page file (see <see cref="StoredFiles"/>) is moved aside; a page that cannot be read now stays as it
    /// is and halts the launch. The count ends just past the last page kept (0 when none).
    /// </summary>
    public void GotUserID()
    {
        if (m_numPages == 0)
        {
            return;
        }

        if (Corvane.Server is not { } server || !server.GetHasAuthPlayer())
        {
            return;
        }

        var uploaded = new List<string>();
        int kept = -1;
        for (int page = 0; page < m_numPages; page++)
        {
            string? path = PagePath(page);
            if (path == null || !StoredFiles.IsTaken(path))
            {
                continue;
            }

            switch (UploadPage(path))
            {
                case PageOutcome.Queued:
                    uploaded.Add(path);
                    break;
                case PageOutcome.Unusable:
                    Delete(path);
                    break;
                case PageOutcome.SetAside:
                    break;
                default:
                    kept = page;
                    break;
            }
        }

        // The uploads are kept across restarts by the cache snapshot: it is written before the pages go.
        if (uploaded.Count > 0)
        {
            server.WriteOutCache();
        }

        foreach (string path in uploaded)
        {
            Delete(path);
        }

        m_numPages = kept + 1;
        DevicePreferences.SetInt(NUM_PAGES_PREF, m_numPages);
    }

    private static PageOutcome UploadPage(string path)
    {
        if (DeviceServices.Current?.StoredFiles is not { } files)
        {
            return PageOutcome.Kept;
        }

        StoredFileRead read = files.Read(path, MAX_PAGE_BYTES);
        switch (read.State)
        {
            case StoredFileState.SetAside:
                Log.Warning("The analytics page is refused: " + read.Note);
                return PageOutcome.SetAside;
            case StoredFileState.CannotReadNow:
                Log.Warning("The analytics page " + read.Note);
                return PageOutcome.Kept;
        }

        string text = read.Content is { } content ? DataFileReader.Text(content) : string.Empty;
        if (text.Length == 0)
        {
            return PageOutcome.Unusable;
        }

        if (JsonSerializer.JsonDecode(text) is not ArrayList events)
        {
            Log.Warning("The analytics page " + path + " is not a JSON array of events; it is deleted");
            return PageOutcome.Unusable;
        }

        return ServerAnalytics.Send(new ServerAnalytics.AnalyticsOptions(events, false), null, null)
            ? PageOutcome.Queued
            : PageOutcome.Kept;
    }

    private static void Delete(string path)
    {
        try
        {
            DeviceServices.Current?.StoredFiles.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Deleting the analytics page " + path);
        }
    }

    private static int HighestPageOnDisk()
    {
        if (DeviceServices.Current?.PersistentDataPath is not { } folder || !Directory.Exists(folder))
        {
            return -1;
        }

        int highest = -1;
        foreach (string file in Directory.EnumerateFiles(folder, PAGE_FILE_PREFIX + "*"))
        {
            string number = Path.GetFileName(file)[PAGE_FILE_PREFIX.Length..];
            if (int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int page) && page > highest)
            {
                highest = page;
            }
        }

        return highest;
    }

    private enum PageOutcome
    {
        Queued,
        Unusable,
        Kept,
        SetAside,
    }
}
