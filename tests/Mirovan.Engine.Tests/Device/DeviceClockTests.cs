/*
 * Checks the arithmetic of DeviceClock with clocks that are frozen or fed by a source the test
 * moves by hand, so no expected value depends on the machine's time. Set, Advance, Freeze and
 * Unfreeze each start from the value the clock shows at that moment, which is why the order of the
 * calls decides the results. The last test holds the clock to the ends of the DateTime range.
 */
using Mirovan.Engine.Device;

namespace Mirovan.Engine.Tests.Device;

public class DeviceClockTests
{
    private static readonly DateTime Moment = new(2024, 3, 10, 12, 30, 45, 250, DateTimeKind.Utc);

    [Fact]
    public void AFrozenClockGivesEpochValuesAndLocalTimeWithTheOffset()
    {
        var clock = new DeviceClock();
        clock.Freeze();
        clock.Set(Moment);
        clock.UtcOffset = TimeSpan.FromHours(-5);

        Assert.Equal(Moment, clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        // The offset of -5 hours turns 12:30:45.250 UTC into 07:30:45.250 local.
        Assert.Equal(new DateTime(2024, 3, 10, 7, 30, 45, 250), clock.Now, TimeSpan.Zero);
        Assert.Equal(1710073845250L, clock.EpochMilliseconds);
        Assert.Equal(1710073845L, clock.EpochSeconds);

        clock.Advance(TimeSpan.FromDays(7));
        Assert.Equal(Moment.AddDays(7), clock.UtcNow);
        Assert.Equal(1710073845250L + (7L * 86_400_000L), clock.EpochMilliseconds);
    }

    [Fact]
    public void ARunningClockFollowsItsRealSourceFromWhereItWasSet()
    {
        DateTime real = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var clock = new DeviceClock(() => real);
        Assert.Equal(real, clock.UtcNow);

        clock.Set(Moment);
        real = real.AddSeconds(10);
        Assert.Equal(Moment.AddSeconds(10), clock.UtcNow);

        clock.Freeze();
        real = real.AddHours(1);
        // The hour that passes in the source while frozen is lost to the clock, so the 5 s after
        // Unfreeze give 15 s and not 3615 s.
        Assert.Equal(Moment.AddSeconds(10), clock.UtcNow);

        clock.Unfreeze();
        real = real.AddSeconds(5);
        Assert.Equal(Moment.AddSeconds(15), clock.UtcNow);

        clock.Advance(TimeSpan.FromMinutes(-1));
        // A negative step goes back: 15 s less 60 s is -45 s.
        Assert.Equal(Moment.AddSeconds(-45), clock.UtcNow);
    }

    [Fact]
    public void SettingALocalTimeUsesTheClocksOwnOffset()
    {
        var clock = new DeviceClock();
        clock.Freeze();
        clock.UtcOffset = TimeSpan.FromHours(2);
        clock.Set(DateTime.SpecifyKind(Moment, DateTimeKind.Local));
        // A Local value is read with the clock's own +2 hours and not the machine's zone, so
        // 12:30:45.250 becomes 10:30:45.250 UTC.
        Assert.Equal(Moment.AddHours(-2), clock.UtcNow);
    }

    /// <summary>
    /// 15 and 24 hours lie beyond the 14 that the last test accepts, and 1.001 hours is 3603.6 s,
    /// which is no whole number of minutes.
    /// </summary>
    [Theory]
    [InlineData(15.0)]
    [InlineData(24.0)]
    [InlineData(1.001)]
    public void AnImpossibleOffsetIsRefused(double hours)
    {
        var clock = new DeviceClock();
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.UtcOffset = TimeSpan.FromHours(hours));
    }

    [Fact]
    public void AtTheCalendarsEndTheClockStaysThereInsteadOfThrowing()
    {
        DateTime end = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        DateTime nearEnd = new(9999, 12, 31, 23, 59, 30, DateTimeKind.Utc);
        // Seconds past nearEnd, which is 30 s before the calendar ends: 29 still fits and 31 does
        // not.
        double real = 0;
        var clock = new DeviceClock(() => DeviceClock.AddSeconds(nearEnd, real)) { UtcOffset = TimeSpan.FromHours(14) };

        real = 29;
        Assert.Equal(nearEnd.AddSeconds(29), clock.UtcNow);
        real = 31;
        Assert.Equal(end, clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        // The +14 hours would carry local time past the range as well, so it is held at the
        // maximum separately.
        Assert.Equal(DateTime.MaxValue, clock.Now);
        real = double.MaxValue;
        Assert.Equal(end, clock.UtcNow);
        clock.Advance(TimeSpan.FromDays(400));
        Assert.Equal(end, clock.UtcNow);

        clock.Freeze();
        clock.Advance(TimeSpan.MaxValue);
        Assert.Equal(end, clock.UtcNow);
        Assert.Equal(DateTime.MinValue, DeviceClock.AddSeconds(Moment, -1e300));
        // NaN counts as no movement, while a huge negative number ends at the minimum.
        Assert.Equal(Moment, DeviceClock.AddSeconds(Moment, double.NaN));
    }
}
