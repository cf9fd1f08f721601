/*
 * Runs the SDK on a frozen device clock and reads back the counters, times and session-length
 * events that its use statistics keep. The clock is set before the harness boots, and from then on
 * time moves only when a test advances it, so expected values are exact to the millisecond.
 * Host.Pause(true) closes a session and Host.Pause(false) opens one, while Relaunch starts another
 * launch on the same saved data. Results are read through Stats, through the stored keys in
 * Corvane.Core, or from the events that the harness's bootstrap records.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLCore.UI;

namespace Mirovan.Tests.Foundation;

/// <summary>Use statistics of a started SDK over launches, sessions and the session-length report.</summary>
[Collection("GameHost")]
public sealed class UseStatsManagerTests : IDisposable
{
    private const string VERSION = "1.2.0.927";
    private static readonly DateTime s_start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly DeviceClock m_clock = new();
    private readonly SdkHarness m_sdk;

    public UseStatsManagerTests()
    {
        // The clock must stand at s_start before the harness is built, because the first boot
        // stamps the install time that a test compares with s_start.
        m_clock.Set(s_start);
        m_clock.Freeze();
        m_sdk = new SdkHarness(m_clock);
    }

    /// <summary>
    /// Looked up on each read and not kept in a field, so a test that relaunches, or that swaps in
    /// a second harness, reads the statistics of the running core.
    /// </summary>
    private static UseStatsManager Stats => Corvane.Core!.GetUseStats()!;

    public void Dispose() => m_sdk.Dispose();

    [Fact]
    public void TheFirstBootSetsTheInstallAndTheSecondCountsOnTheSameVersion()
    {
        long install = Stats.GetInstallTime();
        Assert.Equal(new DateTimeOffset(s_start).ToUnixTimeMilliseconds(), install);
        Assert.Equal(1, Stats.GetNumberOfBoots());
        // The boot that first stores a version leaves its own counter at 0 while the total is
        // already 1. The second boot therefore reads 2 in total and 1 on this version.
        Assert.Equal(0, Stats.GetNumberOfBootsThisVersion());
        Assert.Equal(VERSION, Corvane.Core!.GetString(UseStatsManager.CURRENT_INSTALL_VERSION, ""));
        Assert.Equal(VERSION, Corvane.Core!.GetString(UseStatsManager.ORIGINAL_INSTALL_VERSION, ""));
        Assert.False(Stats.GetHasBeenUpdated());

        int played = 0;
        CoreEvents.newPlayRecorded += () => played++;
        Stats.RecordANewPlay();
        Stats.RecordANewPlay();
        // Thirty hours is one whole day and six hours: the time since install reads 108,000,000
        // ms, but the day count only 1.
        m_clock.Advance(TimeSpan.FromHours(30));
        m_sdk.Relaunch();

        Assert.Equal(install, Stats.GetInstallTime());
        Assert.Equal(2, Stats.GetNumberOfBoots());
        Assert.Equal(1, Stats.GetNumberOfBootsThisVersion());
        Assert.Equal(2, Stats.GetTotalNumberOfPlays());
        // Plays of this boot start again at 0 after the relaunch, while the total of 2 comes from
        // saved data.
        Assert.Equal(0, Stats.GetNumberOfPlaysThisBoot());
        Assert.Equal(2, played);
        Assert.Equal(30L * 3600 * 1000, Stats.GetTimeSinceInstallTime());
        Assert.Equal(1, Stats.NumberOfDaysSinceInstall());
    }

    [Fact]
    public void ANewVersionRestartsTheThisVersionCountersAndKeepsTheOriginal()
    {
        // Resuming counts one session, which gives the total session counter a value to carry over
        // the version change.
        Stats.DoOnApplicationPause(false);
        // With an older version stored, the relaunch finds a version other than the running one
        // and takes it as an update. The totals go on (2 boots, 1 session) while both this-version
        // counters read 0.
        Corvane.Core!.SetString(UseStatsManager.CURRENT_INSTALL_VERSION, "1.1.0.800");
        Corvane.Core!.SetString(UseStatsManager.ORIGINAL_INSTALL_VERSION, "1.1.0.800");
        m_sdk.Relaunch();

        Assert.Equal(2, Stats.GetNumberOfBoots());
        Assert.Equal(0, Stats.GetNumberOfBootsThisVersion());
        Assert.Equal(1, Stats.GetNumberOfSessions());
        Assert.Equal(0, Stats.GetNumberOfSessionsThisVersion());
        Assert.Equal(VERSION, Corvane.Core!.GetString(UseStatsManager.CURRENT_INSTALL_VERSION, ""));
        Assert.True(Stats.GetHasBeenUpdated());
    }

    /// <summary>
    /// The limit is exclusive: a session of exactly 1000 ms sends nothing, one of 1001 ms sends a
    /// report.
    /// </summary>
    [Theory]
    [InlineData(1000, false)]
    [InlineData(1001, true)]
    public void OnlyASessionLongerThanASecondIsReported(int milliseconds, bool reported)
    {
        m_sdk.Host.Pause(false);
        // Read after the resume, which opens the session, so the expected end time can be worked
        // out as start + milliseconds.
        long start = Stats.GetSessionStartTime();
        m_clock.Advance(TimeSpan.FromMilliseconds(milliseconds));
        m_sdk.Host.Pause(true);

        List<List<KeyValuePair<string, object>>> sent = m_sdk.Bootstrap.Named("session_length");
        if (!reported)
        {
            Assert.Empty(sent);
            return;
        }

        List<KeyValuePair<string, object>> parameters = Assert.Single(sent);
        // Take(4) leaves out any popup and screen names, which can follow these four parameters.
        Assert.Equal(["start_time", "end_time", "session_length", "ad_showing"], parameters.Take(4).Select(p => p.Key));
        // The values are compared as boxed objects, so the cast makes the expected length a long
        // like the two times before it.
        Assert.Equal<object>([start, start + milliseconds, (long)milliseconds, false], parameters.Take(4).Select(p => p.Value));
        Assert.Equal(start + milliseconds, Stats.GetLastSessionFinishedTimeStamp());
    }

    [Fact]
    public void ForegroundTimeAddsUpOverSessions()
    {
        m_sdk.Host.Pause(false);
        m_clock.Advance(TimeSpan.FromSeconds(10));
        m_sdk.Host.Pause(true);
        m_clock.Advance(TimeSpan.FromMinutes(5));
        m_sdk.Host.Pause(false);
        m_clock.Advance(TimeSpan.FromSeconds(20));
        m_sdk.Host.Pause(true);

        // Only foreground time is added: 10 s + 20 s = 30,000 ms, without the five minutes in the
        // background.
        Assert.Equal(30000L, Corvane.Core!.GetLong(UseStatsManager.ACCUMULATIVE_SESSION_TIME, 0));
        Assert.Equal(2, Stats.GetNumberOfSessions());
        Assert.Equal(2, Stats.GetNumberOfSessionsThisVersion());

        m_sdk.Host.Pause(false);
        m_clock.Advance(TimeSpan.FromMilliseconds(4500));
        // The third session is still open, yet its time counts: 30,000 ms stored + 4,500 ms
        // running = 34,500 ms, cut down to 34 whole seconds.
        Assert.Equal(34L, Stats.GetAccumulativeSessionTimeSeconds());
    }

    /// <summary>
    /// Scripted foreground and background periods: "+N" lets N seconds pass, "P" pauses, "R" resumes and
    /// "Q" quits and launches again on the same data. Each pause reads the total play time, as the
    /// analytics events recorded during that pause carry it; at the end the stored total is read.
    /// </summary>
    [Theory]
    [InlineData("+10 P", new long[] { 10 }, 10)]
    [InlineData("+10 P +300 R +20 P", new long[] { 10, 30 }, 30)]
    [InlineData("+10 P +5 P +5 R +4 P", new long[] { 10, 10, 14 }, 14)]
    [InlineData("+10 P +60 Q +20 P", new long[] { 10, 30 }, 30)]
    [InlineData("+10 Q +20 P", new long[] { 30 }, 30)]
    [InlineData("+10 P +5 R +20 Q +7 P +9 Q", new long[] { 10, 37 }, 37)]
    [InlineData("+10 R +5 P", new long[] { 15 }, 15)]
    public void EverySecondOfPlayCountsOnceAcrossPausesResumesAndLaunches(string script, long[] atPauses, long storedSeconds)
    {
        var seen = new List<long>();
        // In "+10 P +5 P +5 R +4 P" the second pause adds nothing because play had already
        // stopped, so the readings are 10, 10 and 14. In "+10 R +5 P" the resume comes without a
        // pause and must not drop the 10 s already running, which gives 15. No script starts with
        // a resume, so the launch itself has to start the count.
        foreach (string step in script.Split(' '))
        {
            switch (step[0])
            {
                case '+':
                    m_clock.Advance(TimeSpan.FromSeconds(int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture)));
                    break;
                case 'P':
                    m_sdk.Host.Pause(true);
                    seen.Add(Stats.GetAccumulativeSessionTimeSeconds());
                    break;
                case 'R':
                    m_sdk.Host.Pause(false);
                    break;
                // Reached by "Q". Time still running at the quit must be kept: "+10 Q +20 P" reads
                // 30. Time after a pause is not play, so the last 9 s of "+10 P +5 R +20 Q +7 P +9
                // Q" leave the total at 10 + 20 + 7 = 37.
                default:
                    m_sdk.Relaunch();
                    break;
            }
        }

        Assert.Equal(atPauses, seen);
        Assert.Equal(storedSeconds * 1000, Corvane.Core!.GetLong(UseStatsManager.ACCUMULATIVE_SESSION_TIME, 0));
    }

    [Fact]
    public void TheReportNamesThePopupAndTheScreenOnTheCoreCanvas()
    {
        var screen = new GameObject("GameScreen", m_sdk.CoreCanvas.transform);
        UITestKit.Stretch(screen);
        var hidden = new GameObject("HiddenScreen", m_sdk.CoreCanvas.transform);
        // An inactive child of the canvas must not be reported, so only GameScreen is expected as
        // the screen name.
        hidden.SetActive(false);
        PopUpBase.ShowPopup<PopUpInfo>(Content.CoreUITemplates.INFO_POPUP_PATH, null);
        m_sdk.Host.Step();

        m_clock.Advance(TimeSpan.FromSeconds(5));
        m_sdk.Host.Pause(true);

        List<KeyValuePair<string, object>> parameters = Assert.Single(m_sdk.Bootstrap.Named("session_length"));
        // Skip(4) passes over the start, end, length and ad parameters; what remains must be
        // exactly the popup name and then the screen name.
        Assert.Equal(
            [KeyValuePair.Create<string, object>("pop_up_name", "PopUpInfo(Clone)"), KeyValuePair.Create<string, object>("screen_name", "GameScreen")],
            parameters.Skip(4));
    }

    /// <summary>
    /// Local time is UTC+10. An install at 20:00 UTC on 1 January is 06:00 on 2 January locally,
    /// and 30 hours later it is 12:00 on 3 January: one full day and one calendar day. Counting
    /// calendar days in UTC, or from a UTC install date to a local one today, would give 2 for that
    /// row.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 0, 1)]
    [InlineData(20, 30, 1, 1)]
    [InlineData(10, 14, 0, 1)]
    public void DaysSinceInstallReadBothEndsOnOneClock(int installHourUtc, int hoursLater, int days, int calendarDays)
    {
        // The harness from the constructor has to go before another one starts. The class's own
        // Dispose calls it again after the test, so SdkHarness.Dispose must accept a second call.
        m_sdk.Dispose();
        using var clock = new FrozenClock(new DateTime(2026, 1, 1, installHourUtc, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(10));
        // Declared after the clock and so disposed before it: the SDK is down by the time the
        // clock drops its fixed offset.
        using var sdk = new SdkHarness(clock.Clock);
        clock.Clock.Advance(TimeSpan.FromHours(hoursLater));

        Assert.Equal(days, Stats.NumberOfDaysSinceInstall());
        Assert.Equal(calendarDays, Stats.NumberOfDaysSinceInstallIgnoringTime());
    }

    /// <summary>A frozen device clock at a UTC time in a fixed time zone.</summary>
    private sealed class FrozenClock : IDisposable
    {
        public FrozenClock(DateTime utc, TimeSpan offset)
        {
            Clock.Set(utc);
            Clock.Freeze();
            Clock.UtcOffset = offset;
        }

        public DeviceClock Clock { get; } = new();

        public void Dispose() => Clock.FollowLocalTimeZone();
    }
}
