using System.Diagnostics;
using System.Globalization;

namespace Mirovan.Host;

/// <summary>
/// How long the process has run, on monotonic clocks only, so that a wall clock set forward or back during a
/// launch does not move the figure. On Linux the kernel notes the process's start on its boot-time clock: the age
/// is the system's uptime less that start (both read from /proc), which counts the runtime's own start-up before
/// Main too. Where those cannot be read, the age counts from <see cref="Start"/>, which the program calls first
/// thing in Main.
/// </summary>
public static class ProcessClock
{
    /// <summary>
    /// Clock ticks a second of the start time in /proc/self/stat: the kernel gives it in USER_HZ, which is 100 on
    /// every architecture .NET runs on.
    /// </summary>
    public const int CLOCK_TICKS_PER_SECOND = 100;

    /// <summary>The start time's field in /proc/self/stat, counted from 1 as proc(5) counts them.</summary>
    private const int START_TIME_FIELD = 22;

    /// <summary>The first field after the command name in /proc/self/stat (the process's state).</summary>
    private const int FIRST_FIELD_AFTER_NAME = 3;

    private static long s_mainStarted;

    /// <summary>Notes the moment Main started (once), for a platform whose process start cannot be read.</summary>
    public static void Start() => Interlocked.CompareExchange(ref s_mainStarted, Stopwatch.GetTimestamp(), 0);

    /// <summary>
    /// The time since the process started, with <paramref name="sinceProcessStart"/> true; false when it counts
    /// from Main's start instead.
    /// </summary>
    public static TimeSpan Elapsed(out bool sinceProcessStart)
    {
        Start();
        TimeSpan? age = OperatingSystem.IsLinux() ? ReadAge() : null;
        sinceProcessStart = age is not null;
        return age ?? Stopwatch.GetElapsedTime(Interlocked.Read(ref s_mainStarted));
    }

    /// <summary>
    /// The process's age from the texts of /proc/self/stat and /proc/uptime (to the clock tick, 10 ms); null when
    /// they do not read as those files.
    /// </summary>
    public static TimeSpan? AgeFrom(string stat, string uptime)
    {
        ArgumentNullException.ThrowIfNull(stat);
        ArgumentNullException.ThrowIfNull(uptime);

        // The command name stands in parentheses and may itself hold spaces and parentheses, so the fields are
        // counted from its last ")".
        int name = stat.LastIndexOf(')');
        string[] fields = name < 0 ? [] : stat[(name + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int start = START_TIME_FIELD - FIRST_FIELD_AFTER_NAME;
        string[] up = uptime.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length <= start || up.Length == 0
            || !long.TryParse(fields[start], NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
            || !decimal.TryParse(up[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal seconds))
        {
            return null;
        }

        // Both are cut to the tick, so a process younger than one may read as a tick before its start.
        return TimeSpan.FromSeconds((double)Math.Max(0m, seconds - ((decimal)ticks / CLOCK_TICKS_PER_SECOND)));
    }

    private static TimeSpan? ReadAge()
    {
        try
        {
            return AgeFrom(File.ReadAllText("/proc/self/stat"), File.ReadAllText("/proc/uptime"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
