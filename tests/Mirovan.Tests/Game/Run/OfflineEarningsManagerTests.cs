/*
 * Checks the offline earnings cap: whole minutes away times the rounded rate, kept between zero
 * and long.MaxValue.
 */
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

public sealed class OfflineEarningsManagerTests
{
    /// <summary>
    /// 7,200,000 ms is 120 minutes; halves round to even, so 2.5 counts as 2 (240 coins) and 3.5 as
    /// 4 (480). 90,000 ms counts as one minute.
    /// </summary>
    [Theory]
    [InlineData(7200000L, 2.5f, 240L)]
    [InlineData(7200000L, 3.5f, 480L)]
    [InlineData(90000L, 7f, 7L)]
    [InlineData(59999L, 7f, 0L)]
    [InlineData(7200000L, -3f, 0L)]
    [InlineData(long.MaxValue, 1e30f, long.MaxValue)]
    public void TheReminderNamesWholeMinutesOfTheLongestAbsenceTimesTheRoundedRate(long maxAwayMs, float perMinute, long coins)
    {
        Assert.Equal(coins, OfflineEarningsManager.MaxEarnings(maxAwayMs, perMinute));
    }
}
