/*
 * Checks the level-complete screen's static rules with tables of plain values, without starting a
 * game. The tables follow a payout from start to end: coins become the offered amount, the
 * settings decide whether a dial appears, and the arrow's angle becomes a progress, a stage and a
 * multiplier. The multiplier then gives the payout and its texts. The last two tables cover the
 * interval of the progress reward and the rounding of delays.
 */
using Mirovan.Game.Screens;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The level-complete screen's rules: what it offers, what the dial pays and when the progress reward follows.</summary>
public sealed class LevelCompleteRulesTests
{
    /// <summary>
    /// Amounts below 10, negative ones included, are raised to 10, so 9 and -5 both give 10. From
    /// 10 upward they pass unchanged, as 11 and two billion show.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(9, 10)]
    [InlineData(10, 10)]
    [InlineData(11, 11)]
    [InlineData(-5, 10)]
    [InlineData(2_000_000_000, 2_000_000_000)]
    public void TheRunsCoinsAreOfferedButNeverFewerThanTen(long coins, long offered) =>
        Assert.Equal(offered, LevelCompleteScreen.OfferedAmount(coins));

    /// <summary>
    /// The master switch outranks everything. After it, a fallen headquarters or the every-run
    /// setting is enough alone, and otherwise the runs started must be a multiple of the interval.
    /// An interval of zero or less never matches, so 0 must not reach a division, and -2 is refused
    /// although 4 is a multiple of it.
    /// </summary>
    [Theory]
    // system on, every run, every x, headquarters fell, runs started -> dial
    [InlineData(true, false, 2, false, 4, true)]
    [InlineData(true, false, 2, false, 3, false)]
    [InlineData(true, false, 2, true, 3, true)]
    [InlineData(true, true, 2, false, 3, true)]
    [InlineData(true, false, 3, false, 6, true)]
    [InlineData(true, false, 1, false, 7, true)]
    [InlineData(true, false, 0, false, 0, false)]
    [InlineData(true, false, 0, true, 5, true)]
    [InlineData(true, true, 0, false, 5, true)]
    [InlineData(true, false, -2, false, 4, false)]
    [InlineData(false, true, 1, true, 2, false)]
    public void TheDialIsOfferedEveryXRunsAfterAWonRunOrAlwaysUnlessSwitchedOff(bool systemOn, bool everyRun, int everyX, bool headquartersFell, int runsStarted, bool dial)
    {
        var settings = new GameSettings.DoubleCoinsSettings
        {
            qteEarningsSystemOn = systemOn,
            qteEarningsShownEveryRun = everyRun,
            qteEarningsOfferedEveryxRuns = everyX,
        };

        Assert.Equal(dial, LevelCompleteScreen.OffersDial(settings, headquartersFell, runsStarted));
    }

    [Fact]
    public void MissingDialSettingsReadAsTheirDefaults()
    {
        // Null settings act as a dial that is switched on with an interval of two: run 2 gets it
        // and run 1 does not.
        Assert.True(LevelCompleteScreen.OffersDial(null, false, 2));
        Assert.False(LevelCompleteScreen.OffersDial(null, false, 1));
    }

    /// <summary>
    /// Progress is (90 - z) / 180, with angles above 180 first reduced by 360. So 45 gives 45 / 180
    /// = 0.25, and 300 counts as -60 and gives 150 / 180 = 0.8333.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0, 1.5f)]
    [InlineData(0f, 0.5f, 1, 2f)]
    [InlineData(270f, 1f, 2, 3f)]
    [InlineData(45f, 0.25f, 0, 1.5f)]
    [InlineData(315f, 0.75f, 1, 2f)]
    [InlineData(10f, 0.44444445f, 0, 1.5f)]
    [InlineData(300f, 0.8333333f, 1, 2f)]
    [InlineData(290f, 0.8888889f, 2, 3f)]
    public void TheArrowsAngleGivesItsProgressStageAndMultiplier(float z, float progress, int stage, float multiplier)
    {
        float read = LevelCompleteScreen.ArrowProgress(z);

        Assert.Equal(progress, read, 5);
        Assert.Equal(stage, LevelCompleteScreen.StageOf(read));
        Assert.Equal(multiplier, LevelCompleteScreen.DialMultipliers(null, false)[stage]);
    }

    /// <summary>
    /// Each cut-off belongs to the stage it opens: 0.47 is already stage 1 and 0.86 already stage
    /// 2. On the dial they lie at about 5.4 and 295.2 degrees.
    /// </summary>
    [Theory]
    [InlineData(0.4699f, 0)]
    [InlineData(0.47f, 1)]
    [InlineData(0.8599f, 1)]
    [InlineData(0.86f, 2)]
    [InlineData(1f, 2)]
    public void AStageCutOffStartsTheNextStage(float progress, int stage) =>
        Assert.Equal(stage, LevelCompleteScreen.StageOf(progress));

    /// <summary>
    /// Each row holds the configured list, the forced flag and the list used. An entry that is
    /// missing, below 1 or NaN takes the default at its position from 1.5, 2 and 3, and entries
    /// after the third are dropped. Forcing then sets the first stage to 1, so an empty forced list
    /// gives 1, 2, 3.
    /// </summary>
    public static TheoryData<float[]?, bool, float[]> Multipliers => new()
    {
        { new[] { 1.5f, 2f, 3f }, false, new[] { 1.5f, 2f, 3f } },
        { new[] { 1.2f, 4f, 5.5f }, false, new[] { 1.2f, 4f, 5.5f } },
        { new[] { 1.5f, 2f, 3f }, true, new[] { 1f, 2f, 3f } },
        { new[] { 2f }, false, new[] { 2f, 2f, 3f } },
        { new[] { 1.5f, 0f, 3f }, false, new[] { 1.5f, 2f, 3f } },
        { new[] { 0.5f, -1f, float.NaN }, false, new[] { 1.5f, 2f, 3f } },
        { new[] { 1f, 1.25f, 1.75f, 9f }, false, new[] { 1f, 1.25f, 1.75f } },
        { System.Array.Empty<float>(), true, new[] { 1f, 2f, 3f } },
        { null, false, new[] { 1.5f, 2f, 3f } },
    };

    [Theory]
    [MemberData(nameof(Multipliers))]
    public void AShortOrBrokenMultiplierListIsPaddedWithTheDefaultsSoNoStagePaysBelowTheBase(float[]? configured, bool forced, float[] used)
    {
        Assert.Equal(used, LevelCompleteScreen.DialMultipliers(configured, forced));
        // A list needs no mending only when it has exactly three entries, each at least 1. NaN
        // fails that comparison, null fails the list pattern before All is reached, and the forced
        // flag plays no part.
        Assert.Equal(configured is not [_, _, _] || !configured.All(m => m >= 1f), LevelCompleteScreen.NeedsMend(configured));
    }

    /// <summary>
    /// Halves go to the even neighbour: 22.5 becomes 22, but 37.5 becomes 38 and 25.5 becomes 26.
    /// The last row exceeds the int range and the whole numbers a float can hold exactly, so the
    /// product has to be computed in a wider type.
    /// </summary>
    [Theory]
    [InlineData(15, 1.5f, 22)]
    [InlineData(25, 1.5f, 38)]
    [InlineData(17, 1.5f, 26)]
    [InlineData(10, 1.5f, 15)]
    [InlineData(333, 2f, 666)]
    [InlineData(333, 3f, 999)]
    [InlineData(10, 1f, 10)]
    [InlineData(2_147_483_647, 3f, 6_442_450_941)]
    public void TheDialPaysTheMultipleRoundedToTheNearestCoinWithHalvesToEven(long amount, float multiplier, long paid) =>
        Assert.Equal(paid, LevelCompleteScreen.DialPayout(amount, multiplier));

    /// <summary>
    /// The label on the dial drops a trailing zero, while the text for the statistics keeps two
    /// decimals, so 2 appears as x2 in one and x2.00 in the other.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "x1.5", "x1.50")]
    [InlineData(2f, "x2", "x2.00")]
    [InlineData(3f, "x3", "x3.00")]
    [InlineData(1f, "x1", "x1.00")]
    [InlineData(2.5f, "x2.5", "x2.50")]
    public void AStageIsLabelledWithAtMostOneDecimalAndReportedWithTwo(float multiplier, string label, string rewardType)
    {
        Assert.Equal(label, LevelCompleteScreen.MultiplierLabel(multiplier));
        Assert.Equal(rewardType, LevelCompleteScreen.DialRewardType(multiplier));
    }

    /// <summary>
    /// Plays are counted from 1, and multiples of the interval get the reward. Zero and negative
    /// intervals switch it off and must not cause a division by zero.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 2, 4, 6 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(3, new[] { 3, 6 })]
    [InlineData(0, new int[0])]
    [InlineData(-1, new int[0])]
    public void TheProgressRewardFollowsEveryXPlays(int everyX, int[] offeredOn) =>
        Assert.Equal(offeredOn, Enumerable.Range(1, 6).Where(play => LevelCompleteScreen.OffersProgressReward(play, everyX)));

    /// <summary>
    /// The remainder is cut off and not rounded, so 2999 waits 2 seconds. A negative delay becomes
    /// no wait at all.
    /// </summary>
    [Theory]
    [InlineData(2999, 2)]
    [InlineData(1000, 1)]
    [InlineData(999, 0)]
    [InlineData(0, 0)]
    [InlineData(-5000, 0)]
    public void ADelayInMillisecondsWaitsWholeSeconds(long milliseconds, int seconds) =>
        Assert.Equal(seconds, LevelCompleteScreen.WholeSeconds(milliseconds));
}
