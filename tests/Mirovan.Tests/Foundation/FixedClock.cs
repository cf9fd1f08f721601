/*
 * Lets tests pin both the time and the zone for code that reads them through a TimeProvider.
 */
namespace Mirovan.Tests.Foundation;

/// <summary>A clock standing at one moment in one time zone.</summary>
internal sealed class FixedClock(DateTimeOffset utcNow, TimeZoneInfo? zone = null) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => utcNow;

    public override TimeZoneInfo LocalTimeZone => zone ?? TimeZoneInfo.Utc;

    public static FixedClock AtEpochMills(long mills) => new(DateTimeOffset.UnixEpoch.AddMilliseconds(mills));

    /// <summary>
    /// The offset must be in whole minutes and within 14 hours either way, or CreateCustomTimeZone
    /// throws.
    /// </summary>
    public static FixedClock InZone(TimeSpan offset) =>
        new(new DateTimeOffset(2024, 6, 1, 12, 0, 0, TimeSpan.Zero), TimeZoneInfo.CreateCustomTimeZone("test", offset, "test", "test"));
}
