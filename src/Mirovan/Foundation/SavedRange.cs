using Mirovan.Engine.Core;

namespace Mirovan.Foundation;

/// <summary>
/// Checks a value read back from saved data against what it means. A value outside its range is
/// logged and replaced by its default (or, for progress, by the nearest bound it may have), never
/// used and never silently changed.
/// </summary>
public static class SavedRange
{
    /// <summary>
    /// The most levels a save may count: out of reach of any play (a won level takes a run of at
    /// least several seconds, so this is centuries of wins alone) and still a billion short of the
    /// end of the 32-bit range, so counting on never wraps.
    /// </summary>
    public const int MAX_LEVEL = 1_000_000_000;

    /// <summary><paramref name="value"/> when it lies in [<paramref name="min"/>, <paramref name="max"/>], else <paramref name="defaultValue"/> with a warning naming <paramref name="what"/>.</summary>
    public static int Check(string what, int value, int min, int max, int defaultValue)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        Log.Warning($"The saved {what} {value} is outside {min} to {max}; it counts as {defaultValue}");
        return defaultValue;
    }

    /// <summary>
    /// Progress read back: <paramref name="value"/> when it lies in [<paramref name="min"/>,
    /// <paramref name="max"/>]; above the range it is kept as <paramref name="max"/>, so a player never
    /// loses more than the part beyond it; below, it is <paramref name="defaultValue"/>. Either is logged.
    /// </summary>
    public static int CheckProgress(string what, int value, int min, int max, int defaultValue)
    {
        if (value > max)
        {
            Log.Warning($"The saved {what} {value} is above {max}; it counts as {max}");
            return max;
        }

        return Check(what, value, min, max, defaultValue);
    }

    /// <summary>Like <see cref="Check(string, int, int, int, int)"/> for 64-bit values.</summary>
    public static long Check(string what, long value, long min, long max, long defaultValue)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        Log.Warning($"The saved {what} {value} is outside {min} to {max}; it counts as {defaultValue}");
        return defaultValue;
    }

    /// <summary>A finite value not below <paramref name="min"/>, else <paramref name="defaultValue"/> with a warning.</summary>
    public static float Check(string what, float value, float min, float defaultValue)
    {
        if (float.IsFinite(value) && value >= min)
        {
            return value;
        }

        Log.Warning($"The saved {what} {value} is not a finite number of at least {min}; it counts as {defaultValue}");
        return defaultValue;
    }
}
