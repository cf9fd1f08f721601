using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using VLCore.UI;
using VLCore.Utils;
using Param = Mirovan.Analytics.AnalyticsHandler.Param;

namespace Mirovan.Foundation;

/// <summary>
/// Counts how the program is used: install time, boots, sessions, plays and foreground time, overall and
/// for the current application version, in the bucket "BUCKET_USE_STATS".
/// </summary>
public class UseStatsManager
{
    public const string STATS_INSTALL_TIME = "stats_install_time";
    public const string STATS_BOOT_COUNT = "stats_boot_count";
    public const string STATS_BOOT_COUNT_THIS_VERSION = "stats_boot_count_this_version";
    public const string STATS_SESSION_COUNT = "stats_session_count";
    public const string STATS_SESSION_COUNT_THIS_VERSION = "stats_session_count_this_version";
    public const string STATS_SESSION_FINISHED_TIME_STAMP = "stats_session_finished_time_stamp";
    public const string ACCUMULATIVE_SESSION_TIME = "accumulative_session_time";
    public const string TOTAL_NUMBER_OF_PLAYS = "total_number_of_plays";
    public const string INTERSTITIALS_WATCHED = "interstitials_watched";
    public const string CURRENT_INSTALL_VERSION = "current_install_version";
    public const string ORIGINAL_INSTALL_VERSION = "original_install_version";

    private const long MIN_REPORTED_SESSION_MS = 1001;

    protected int m_gamesPlayedThisBoot;
    protected long m_sessionStartTime = TimeUtils.GetEpochTimeMills();

    /// <summary>
    /// True while a session runs (from the start or a resume to the next pause or quit). Only a running
    /// session adds to the stored foreground time, so each millisecond is counted once.
    /// </summary>
    protected bool m_sessionRunning = true;

    /// <summary>Counts this boot; once per process.</summary>
    public virtual void Initialise(SaveDataManager? saveDataManager)
    {
        if (saveDataManager == null)
        {
            return;
        }

        if (saveDataManager.GetLong(STATS_INSTALL_TIME, null, 0) == 0)
        {
            saveDataManager.SetLong(STATS_INSTALL_TIME, null, TimeUtils.GetEpochTimeMills());
        }

        saveDataManager.SetInt(STATS_BOOT_COUNT, null, saveDataManager.GetInt(STATS_BOOT_COUNT, null, 0) + 1);
        saveDataManager.SetInt(STATS_BOOT_COUNT_THIS_VERSION, null,
            saveDataManager.GetInt(STATS_BOOT_COUNT_THIS_VERSION, null, 0) + 1);

        string version = Application.GetApplicationVersion();
        if (saveDataManager.GetString(CURRENT_INSTALL_VERSION, null, string.Empty) != version)
        {
            saveDataManager.SetInt(STATS_SESSION_COUNT_THIS_VERSION, null, 0);
            saveDataManager.SetInt(STATS_BOOT_COUNT_THIS_VERSION, null, 0);
            saveDataManager.SetString(CURRENT_INSTALL_VERSION, null, version);
        }

        if (saveDataManager.GetString(ORIGINAL_INSTALL_VERSION, null, string.Empty).Length == 0)
        {
            saveDataManager.SetString(ORIGINAL_INSTALL_VERSION, null, version);
        }
    }

    /// <summary>
    /// A pause ends the session: its foreground time joins the stored total and its length is reported.
    /// A resume starts a new one. A pause while paused adds nothing, and a resume while a session runs
    /// keeps the time run so far before starting the new session.
    /// </summary>
    public virtual void DoOnApplicationPause(bool paused)
    {
        long now = TimeUtils.GetEpochTimeMills();
        if (paused)
        {
            SetLong(STATS_SESSION_FINISHED_TIME_STAMP, now);
            if (EndSession(now))
            {
                SendSessionLength(now);
            }
        }
        else
        {
            EndSession(now);
            SetInt(STATS_SESSION_COUNT, GetInt(STATS_SESSION_COUNT) + 1);
            SetInt(STATS_SESSION_COUNT_THIS_VERSION, GetInt(STATS_SESSION_COUNT_THIS_VERSION) + 1);
            m_sessionStartTime = now;
            m_sessionRunning = true;
        }
    }

    /// <summary>Quitting ends a running session: its foreground time joins the stored total, which the quit then saves.</summary>
    public virtual void DoOnApplicationQuit() => EndSession(TimeUtils.GetEpochTimeMills());

    public virtual void RecordANewPlay()
    {
        m_gamesPlayedThisBoot++;
        SetInt(TOTAL_NUMBER_OF_PLAYS, GetInt(TOTAL_NUMBER_OF_PLAYS) + 1);
        CoreEvents.SendNewPlayRecordedEvent();
    }

    public long GetInstallTime() => GetLong(STATS_INSTALL_TIME);

    public long GetTimeSinceInstallTime() => TimeUtils.GetEpochTimeMills() - GetInstallTime();

    /// <summary>The install time as a UTC date and time.</summary>
    public DateTime DateTimeSinceInstall() => TimeUtils.GetDateTimeFromEpochTime(GetInstallTime());

    /// <summary>Whole days since the install, both ends read on the UTC clock.</summary>
    public int NumberOfDaysSinceInstall() => (int)(GetTimeSinceInstallTime() / TimeUtils.MS_IN_DAYS);

    /// <summary>Calendar days between the install's local date and today's local date, both in the device's time zone.</summary>
    public int NumberOfDaysSinceInstallIgnoringTime()
    {
        TimeSpan offset = DeviceServices.Current?.Clock.UtcOffset ?? TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
        DateTime today = (TimeUtils.GetDateTimeFromEpochTime(TimeUtils.GetEpochTimeMills()) + offset).Date;
        DateTime installDay = (DateTimeSinceInstall() + offset).Date;
        return (int)(today - installDay).TotalDays;
    }

    public int GetNumberOfBoots() => GetInt(STATS_BOOT_COUNT);

    public int GetNumberOfBootsThisVersion() => GetInt(STATS_BOOT_COUNT_THIS_VERSION);

    public int GetNumberOfSessions() => GetInt(STATS_SESSION_COUNT);

    public int GetNumberOfSessionsThisVersion() => GetInt(STATS_SESSION_COUNT_THIS_VERSION);

    public long GetSessionStartTime() => m_sessionStartTime;

    public long GetTimeSinceSessionStartTime() => TimeUtils.GetEpochTimeMills() - m_sessionStartTime;

    public long GetLastSessionFinishedTimeStamp() => GetLong(STATS_SESSION_FINISHED_TIME_STAMP);

    /// <summary>The stored foreground time plus that of the running session (none while paused), in milliseconds.</summary>
    public long GetAccumulativeSessionTime() =>
        GetLong(ACCUMULATIVE_SESSION_TIME) + (m_sessionRunning ? TimeUtils.GetEpochTimeMills() - m_sessionStartTime : 0);

    public long GetAccumulativeSessionTimeSeconds() => GetAccumulativeSessionTime() / 1000;

    public int GetTotalNumberOfPlays() => GetInt(TOTAL_NUMBER_OF_PLAYS);

    public int GetNumberOfPlaysThisBoot() => m_gamesPlayedThisBoot;

    public int GetInterstitialsWatched() => GetInt(INTERSTITIALS_WATCHED);

    public bool GetHasBeenUpdated() =>
        Application.GetApplicationVersion() != (Corvane.Core?.GetString(ORIGINAL_INSTALL_VERSION, string.Empty)
            ?? string.Empty);

    private static int GetInt(string key) => Corvane.Core?.GetInt(key, 0) ?? 0;

    private static long GetLong(string key) => Corvane.Core?.GetLong(key, 0) ?? 0;

    private static void SetInt(string key, int value) => Corvane.Core?.SetInt(key, value);

    private static void SetLong(string key, long value) => Corvane.Core?.SetLong(key, value);

    private static Param[] WithVisibleItems(List<Param> parameters)
    {
        Canvas? canvas = Corvane.Core?.GetCanvas();
        if (canvas is null || !canvas.IsAlive || canvas.transform.childCount == 0)
        {
            return [.. parameters];
        }

        VisibleAnalyticItem? popUp = null;
        VisibleAnalyticItem? screen = null;
        Transform root = canvas.transform;
        for (int i = root.childCount - 1; i >= 0; i--)
        {
            GameObject child = root.GetChild(i).gameObject;
            if (!child.activeInHierarchy || Canvas.FindFor(child) is not { } owner)
            {
                continue;
            }

            var item = new VisibleAnalyticItem(owner.sortingLayerValue, owner.sortingOrder, child.name);
            if (child.GetComponent<PopUpBase>() is not null)
            {
                popUp = item.IsAbove(popUp) ? item : popUp;
            }
            else
            {
                screen = item.IsAbove(screen) ? item : screen;
            }
        }

        if (popUp is not null)
        {
            parameters.Add(new Param("pop_up_name", popUp.itemName));
        }

        if (screen is not null)
        {
            parameters.Add(new Param("screen_name", screen.itemName));
        }

        return [.. parameters];
    }

    /// <summary>Adds the running session's time to the stored total and stops it; false when no session ran.</summary>
    private bool EndSession(long now)
    {
        if (!m_sessionRunning)
        {
            return false;
        }

        m_sessionRunning = false;
        SetLong(ACCUMULATIVE_SESSION_TIME, GetLong(ACCUMULATIVE_SESSION_TIME) + (now - m_sessionStartTime));
        return true;
    }

    private void SendSessionLength(long now)
    {
        long length = now - m_sessionStartTime;
        if (length < MIN_REPORTED_SESSION_MS)
        {
            return;
        }

        List<Param> parameters =
        [
            new Param("start_time", m_sessionStartTime),
            new Param("end_time", now),
            new Param("session_length", length),
            new Param("ad_showing", Corvane.Ads?.IsAdShowing() ?? false),
        ];
        Corvane.Analytics?.SendEvent("session_length", WithVisibleItems(parameters));
    }

    /// <summary>An element on the core canvas as the session report weighs it: its canvas's layer and order, and its name.</summary>
    public sealed record VisibleAnalyticItem(int layerValue, int sortOrder, string itemName)
    {
        /// <summary>Drawn above <paramref name="best"/>: a greater layer value, or the same one and a greater order; ties keep the earlier.</summary>
        public bool IsAbove(VisibleAnalyticItem? best) =>
            best is null || layerValue > best.layerValue || (layerValue == best.layerValue && sortOrder > best.sortOrder);
    }
}
