using System.Globalization;
using Mirovan.Engine.Device;

namespace VLCore.Utils;

/// <summary>Unix epoch times (1970-01-01 00:00:00 UTC) and date texts, read from the current device's clock.</summary>
public static class TimeUtils
{
    public const int SECOND = 1000;
    public const int MINUTE = 60000;
    public const int HOUR = 3600000;
    public const int DAY = 86400000;
    public const long MS_IN_DAYS = 86400000L;

    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Milliseconds from the epoch to now (UTC), cut toward zero.</summary>
    public static long GetEpochTimeMills() => GetEpochTimeMills(UtcNow);

    /// <summary>Whole seconds from the epoch to now (UTC).</summary>
    public static long GetEpochTimeSeconds() => GetEpochTimeMills() / 1000;

    /// <summary>Milliseconds from the epoch to 00:00:01 UTC of the day; 0 when that is not after the epoch.</summary>
    public static long GetTimeMills(int year, int month, int day)
    {
        long mills = (long)(new DateTime(year, month, day, 0, 0, 1, DateTimeKind.Utc) - s_epoch).TotalMilliseconds;
        return mills > 0 ? mills : 0;
    }

    /// <summary>The whole hours of the device's offset from UTC (+5:30 gives 5, -3:30 gives -3).</summary>
    public static int GetUTCOffsetHours() =>
        (DeviceServices.Current?.Clock.UtcOffset ?? TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow)).Hours;

    public static DateTime GetDateTimeFromEpochTime(long epochMills) => s_epoch.AddMilliseconds(epochMills);

    /// <summary>Milliseconds from the epoch, the clock fields taken as UTC whatever the kind; halves round to even.</summary>
    public static long ConvertDateTimeToEpochTime(DateTime dateTime)
    {
        double mills = (DateTime.SpecifyKind(dateTime, DateTimeKind.Utc) - s_epoch).TotalMilliseconds;
        return (long)System.Math.Round(mills, MidpointRounding.ToEven);
    }

    /// <summary>For example "5 March 2024": day without a leading zero, the month's name in the current culture, the year.</summary>
    public static string GetDateStringFromEpochTime(long epochMills) =>
        GetDateTimeFromEpochTime(epochMills).ToString("d MMMM yyyy", CultureInfo.CurrentCulture);

    /// <summary>For example "5.03.24".</summary>
    public static string GetDateStringAsNumberFormatFromEpochTime(long epochMills) =>
        GetDateTimeFromEpochTime(epochMills).ToString("d'.'MM'.'yy", CultureInfo.InvariantCulture);

    /// <summary>Today's UTC day of the week (0 Sunday to 6 Saturday) moved by the offset (-7 to 7), wrapped into 0 to 6.</summary>
    public static int GetDayOfTheWeek(int offset)
    {
        int day = (int)UtcNow.DayOfWeek + offset;
        if (day >= 7)
        {
            day -= 7;
        }
        else if (day < 0)
        {
            day += 7;
        }

        return day;
    }

    /// <summary>The local day of the year, 1 to 366, on the device's clock and time zone.</summary>
    public static int GetLocalDayOfYear() =>
        (UtcNow + (DeviceServices.Current?.Clock.UtcOffset ?? TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow))).DayOfYear;

    public static double MillisecondsToSeconds(long mills) => mills / 1000.0;

    private static DateTime UtcNow => DeviceServices.Current?.Clock.UtcNow ?? DateTime.UtcNow;

    private static long GetEpochTimeMills(DateTime utcNow) => (long)(utcNow - s_epoch).TotalMilliseconds;
}
