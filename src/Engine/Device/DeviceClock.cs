namespace Mirovan.Engine.Device;

/// <summary>
/// The device's wall clock. By default it follows the real clock; tests set it, advance it or
/// freeze it. Local time is UTC plus <see cref="UtcOffset"/>, which follows the machine's time
/// zone until it is set. The clock never throws for running past the calendar: it stays at its end
/// (<see cref="DateTime.MaxValue"/>) or its start.
/// </summary>
public sealed class DeviceClock
{
    private readonly Lock _gate = new();
    private readonly Func<DateTime> _realUtcNow;
    private TimeSpan _shift;
    private DateTime _frozenAt;
    private bool _frozen;
    private TimeSpan? _utcOffset;

    public DeviceClock()
        : this(() => DateTime.UtcNow)
    {
    }

    /// <summary>A clock over another source of real UTC time.</summary>
    public DeviceClock(Func<DateTime> realUtcNow)
    {
        ArgumentNullException.ThrowIfNull(realUtcNow);
        _realUtcNow = realUtcNow;
    }

    public DateTime UtcNow
    {
        get
        {
            lock (_gate)
            {
                return CurrentUtc();
            }
        }
    }

    /// <summary>Local time: <see cref="UtcNow"/> plus <see cref="UtcOffset"/>.</summary>
    public DateTime Now
    {
        get
        {
            lock (_gate)
            {
                DateTime utc = CurrentUtc();
                return DateTime.SpecifyKind(Add(utc, OffsetAt(utc)), DateTimeKind.Local);
            }
        }
    }

    /// <summary>The local time zone's offset from UTC; setting it fixes it until <see cref="FollowLocalTimeZone"/>.</summary>
    public TimeSpan UtcOffset
    {
        get
        {
            lock (_gate)
            {
                return OffsetAt(CurrentUtc());
            }
        }
        set
        {
            if (value.Ticks % TimeSpan.TicksPerMinute != 0 || value.Duration() > TimeSpan.FromHours(14))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A UTC offset is whole minutes within 14 hours.");
            }

            lock (_gate)
            {
                _utcOffset = value;
            }
        }
    }

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public long EpochMilliseconds => new DateTimeOffset(UtcNow).ToUnixTimeMilliseconds();

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    public long EpochSeconds => new DateTimeOffset(UtcNow).ToUnixTimeSeconds();

    public bool IsFrozen
    {
        get
        {
            lock (_gate)
            {
                return _frozen;
            }
        }
    }

    /// <summary>Sets the current UTC time; a running clock goes on from there.</summary>
    public void Set(DateTime utc)
    {
        lock (_gate)
        {
            DateTime target = utc.Kind switch
            {
                DateTimeKind.Local => DateTime.SpecifyKind(utc - OffsetAt(CurrentUtc()), DateTimeKind.Utc),
                _ => DateTime.SpecifyKind(utc, DateTimeKind.Utc),
            };
            if (_frozen)
            {
                _frozenAt = target;
            }
            else
            {
                _shift = target - _realUtcNow();
            }
        }
    }

    public void Advance(TimeSpan amount)
    {
        lock (_gate)
        {
            if (_frozen)
            {
                _frozenAt = Add(_frozenAt, amount);
            }
            else
            {
                _shift += amount;
            }
        }
    }

    /// <summary>Stops the clock at its current time; <see cref="Set"/> and <see cref="Advance"/> still move it.</summary>
    public void Freeze()
    {
        lock (_gate)
        {
            if (!_frozen)
            {
                _frozenAt = CurrentUtc();
                _frozen = true;
            }
        }
    }

    /// <summary>Lets the clock run again from where it stands.</summary>
    public void Unfreeze()
    {
        lock (_gate)
        {
            if (_frozen)
            {
                _shift = _frozenAt - _realUtcNow();
                _frozen = false;
            }
        }
    }

    /// <summary>Lets <see cref="UtcOffset"/> follow the machine's time zone again.</summary>
    public void FollowLocalTimeZone()
    {
        lock (_gate)
        {
            _utcOffset = null;
        }
    }

    /// <summary>
    /// <paramref name="utc"/> plus <paramref name="seconds"/> in UTC, held at the calendar's end
    /// (<see cref="DateTime.MaxValue"/>) or start instead of throwing; NaN adds nothing.
    /// </summary>
    public static DateTime AddSeconds(DateTime utc, double seconds)
    {
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        if (double.IsNaN(seconds))
        {
            return utc;
        }

        // Whole seconds and the fraction apart, as DateTime.AddSeconds counts them, so that inside the calendar
        // the two agree to the tick; beyond the calendar's whole span no addition stays inside it.
        double span = DateTime.MaxValue.Ticks / (double)TimeSpan.TicksPerSecond;
        if (System.Math.Abs(seconds) >= span)
        {
            return DateTime.SpecifyKind(seconds > 0 ? DateTime.MaxValue : DateTime.MinValue, DateTimeKind.Utc);
        }

        double whole = System.Math.Truncate(seconds);
        long ticks = ((long)whole * TimeSpan.TicksPerSecond) + (long)((seconds - whole) * TimeSpan.TicksPerSecond);
        return Add(utc, TimeSpan.FromTicks(ticks));
    }

    /// <summary><paramref name="time"/> plus <paramref name="amount"/>, held at the calendar's ends.</summary>
    private static DateTime Add(DateTime time, TimeSpan amount)
    {
        if (amount.Ticks > DateTime.MaxValue.Ticks - time.Ticks)
        {
            return DateTime.SpecifyKind(DateTime.MaxValue, time.Kind);
        }

        return amount.Ticks < -time.Ticks ? DateTime.SpecifyKind(DateTime.MinValue, time.Kind) : time + amount;
    }

    private DateTime CurrentUtc() =>
        DateTime.SpecifyKind(_frozen ? _frozenAt : Add(_realUtcNow(), _shift), DateTimeKind.Utc);

    private TimeSpan OffsetAt(DateTime utc) => _utcOffset ?? TimeZoneInfo.Local.GetUtcOffset(utc);
}
