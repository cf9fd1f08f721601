/*
 * Checks the epoch times, UTC offset and weekday of TimeUtils against a device clock that each
 * test sets. The clock reaches TimeUtils through the DeviceFixture and answers for as long as that
 * fixture is not disposed.
 */
using System.Globalization;
using Mirovan.Engine.Device;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

[Collection("GameHost")]
public sealed class TimeUtilsTests : IDisposable
{
    private readonly DeviceClock m_clock = new();
    private readonly DeviceFixture m_device;

    public TimeUtilsTests()
    {
        // A frozen clock keeps the exact millisecond between Set and the asserts.
        m_clock.Freeze();
        m_device = new DeviceFixture(m_clock);
    }

    public void Dispose() => m_device.Dispose();

    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(1999L, 1L)]
    [InlineData(1_700_000_000_123L, 1_700_000_000L)]
    public void EpochTimesCountFromTheEpochOnTheDeviceClock(long mills, long seconds)
    {
        m_clock.Set(DateTime.UnixEpoch.AddMilliseconds(mills));

        Assert.Equal(mills, TimeUtils.GetEpochTimeMills());
        Assert.Equal(seconds, TimeUtils.GetEpochTimeSeconds());
    }

    [Fact]
    public void WithoutADeviceTheMachineClockAnswers()
    {
        // Taking the device away early means Dispose runs a second time after the test, so the
        // fixture must bear two calls.
        m_device.Dispose();
        long expected = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.InRange(TimeUtils.GetEpochTimeMills(), expected - 60_000, expected + 60_000);
    }

    /// <summary>
    /// The fraction is cut towards zero: -3:30 gives -3, where rounding down would give -4.
    /// </summary>
    [Theory]
    [InlineData(5, 30, 5)]
    [InlineData(-3, -30, -3)]
    [InlineData(-9, -30, -9)]
    [InlineData(0, 0, 0)]
    [InlineData(14, 0, 14)]
    public void TheUtcOffsetKeepsOnlyWholeHours(int hours, int minutes, int expected)
    {
        m_clock.UtcOffset = new TimeSpan(hours, minutes, 0);

        Assert.Equal(expected, TimeUtils.GetUTCOffsetHours());
    }

    /// <summary>
    /// Sunday counts as 0. Sunday - 1 wraps to 6, Saturday 6 + 1 wraps to 0, and Wednesday 3 stays
    /// 3 when moved by a whole week either way.
    /// </summary>
    [Theory]
    [InlineData("2024-06-02", -1, 6)] // a Sunday
    [InlineData("2024-06-08", 1, 0)] // a Saturday
    [InlineData("2024-06-05", 0, 3)]
    [InlineData("2024-06-05", 7, 3)]
    [InlineData("2024-06-05", -7, 3)]
    [InlineData("2024-06-05", 4, 0)]
    public void TheDayOfTheWeekIsTheUtcDayWrappedIntoTheWeek(string date, int offset, int expected)
    {
        // At 23:30 UTC a +5 offset already puts local time on the next day, so an answer based on
        // the local day would be one too high.
        m_clock.UtcOffset = TimeSpan.FromHours(5);
        m_clock.Set(DateTime.Parse(date + "T23:30:00Z", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));

        Assert.Equal(expected, TimeUtils.GetDayOfTheWeek(offset));
    }
}
