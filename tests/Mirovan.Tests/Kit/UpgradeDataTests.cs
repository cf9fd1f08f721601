/*
 * Checks how an upgrade's cost and value are computed from its level. Two helpers build an
 * UpgradeData with the cost or the value curve filled in, the data tables pair such objects with
 * expected numbers, and the theories call GetCost or GetValue on them directly. Costs are whole
 * numbers that saturate at the ends of the 64-bit range, while values stay floats. The last tests
 * cover the level cap, whose flags decide whether it limits the value or completes the upgrade.
 */
using VLGameplay;

namespace Mirovan.Tests.Kit;

public sealed class UpgradeDataTests
{
    private static UpgradeData Cost(long initial, float increase, bool exponential = false, bool quadratic = false, float[]? table = null) =>
        new()
        {
            m_cost = new UpgradeCost
            {
                initialValue = initial,
                increaseValue = increase,
                exponential = exponential,
                quadratic = quadratic,
                manualEntry = table,
            },
        };

    /// <summary>
    /// Without a cap argument the data gets a default UpgradeLevelCap. The cost is left unset, so a
    /// test that also asks for a price must fill m_cost itself.
    /// </summary>
    private static UpgradeData Value(float initial, float increase, bool exponential = false, bool quadratic = false, float[]? table = null, UpgradeLevelCap? cap = null) =>
        new()
        {
            m_value = new UpgradeValue
            {
                initialValue = initial,
                increaseValue = increase,
                exponential = exponential,
                quadratic = quadratic,
                manualEntry = table,
            },
            m_levelCap = cap ?? new UpgradeLevelCap(),
        };

    /// <summary>
    /// Exponential and quadratic results are cut to whole numbers per level, with no error carried
    /// on: 100 x 1.5^3 = 337.5 gives 337, yet level 4 gives 506 from 506.25. A manual table wins
    /// over the exponential flag and repeats its last entry, here 12, past its end.
    /// </summary>
    public static TheoryData<string, UpgradeData, long[]> CostCurves => new()
    {
        // The step is the increase rounded half to even: 2.5 steps by 2, 3.5 by 4.
        { "linear 100 + 2.5", Cost(100, 2.5f), [100, 102, 104] },
        { "linear 100 + 3.5", Cost(100, 3.5f), [100, 104, 108] },
        { "linear 50 + 10.4", Cost(50, 10.4f), [50, 60, 70, 80] },
        { "exponential 100 x 1.5", Cost(100, 1.5f, exponential: true), [100, 150, 225, 337, 506, 759] },
        { "exponential wins over quadratic", Cost(100, 2f, exponential: true, quadratic: true), [100, 200, 400, 800] },
        { "quadratic 10 + 2.5 level^2", Cost(10, 2.5f, quadratic: true), [10, 12, 20, 32, 50] },
        { "manual table", Cost(999, 1f, exponential: true, table: [5f, 7.9f, 12f]), [5, 7, 12, 12, 12, 12, 12, 12] },
    };

    [Theory]
    [MemberData(nameof(CostCurves))]
    public void CostsFollowTheirCurve(string curve, UpgradeData data, long[] costs)
    {
        for (int level = 0; level < costs.Length; level++)
        {
            Assert.True(costs[level] == data.GetCost(level), $"{curve}, level {level}: {data.GetCost(level)}");
        }
    }

    /// <summary>
    /// In the row with initial cost 0 the growth factor overflows to infinity, and 0 times infinity
    /// is not a number, which counts as long.MaxValue. The linear sum row overflows only in the
    /// addition, long.MaxValue - 5 plus 10. The last row asks for level 4 of a one-entry table, so
    /// it reads that entry.
    /// </summary>
    public static TheoryData<string, UpgradeData, int, long> CostsOutOfRange => new()
    {
        { "exponential past the 64-bit range", Cost(1000, 10f, exponential: true), 30, long.MaxValue },
        { "exponential to infinity", Cost(1000, 10f, exponential: true), 60, long.MaxValue },
        { "infinity times nothing", Cost(0, 10f, exponential: true), 60, long.MaxValue },
        { "quadratic past the range", Cost(1, 1e30f, quadratic: true), 1000, long.MaxValue },
        { "linear step past the range", Cost(1, 1e30f), 2, long.MaxValue },
        { "linear sum past the range", Cost(long.MaxValue - 5, 10f), 1, long.MaxValue },
        { "linear far below zero", Cost(0, -1e30f), 3, long.MinValue },
        { "manual infinite entry", Cost(0, 0f, table: [float.PositiveInfinity]), 0, long.MaxValue },
        { "manual not-a-number entry", Cost(0, 0f, table: [float.NaN]), 4, long.MaxValue },
    };

    [Theory]
    [MemberData(nameof(CostsOutOfRange))]
    public void CostsBeyondTheRangeSaturate(string curve, UpgradeData data, int level, long cost)
    {
        Assert.True(cost == data.GetCost(level), $"{curve}: {data.GetCost(level)}");
    }

    /// <summary>
    /// Worked rows: quadratic 1 + 0.5 x 9 = 5.5, exponential 3 x 2^4 = 48. With both flags set, 1 x
    /// 3^2 = 9 is expected where the quadratic curve would give 13.
    /// </summary>
    public static TheoryData<string, UpgradeData, int, float> ValueCurves => new()
    {
        { "linear", Value(2f, 0.5f), 3, 3.5f },
        { "quadratic 1 + 0.5 level^2", Value(1f, 0.5f, quadratic: true), 3, 5.5f },
        { "exponential", Value(3f, 2f, exponential: true), 4, 48f },
        { "exponential wins over quadratic", Value(1f, 3f, exponential: true, quadratic: true), 2, 9f },
        { "manual entry 0", Value(0f, 0f, table: [1f, 4f, 9f]), 0, 1f },
        { "manual entry 2", Value(0f, 0f, table: [1f, 4f, 9f]), 2, 9f },
        { "manual past its end", Value(0f, 0f, table: [1f, 4f, 9f]), 7, 9f },
    };

    [Theory]
    [MemberData(nameof(ValueCurves))]
    public void ValuesFollowTheirCurve(string curve, UpgradeData data, int level, float value)
    {
        Assert.True(value == data.GetValue(level, true), $"{curve}: {data.GetValue(level, true)}");
    }

    [Fact]
    public void AnInternalCapStopsTheValueButNeitherTheCostNorTheSale()
    {
        UpgradeData data = Value(1f, 2f, cap: new UpgradeLevelCap { isCapped = true, cappedInternal = true, maxLevel = 5 });
        data.m_cost = new UpgradeCost { initialValue = 10, increaseValue = 3f };

        // Level 9 is valued as level 5, 1 + 2 x 5 = 11.
        Assert.Equal(data.GetValue(5, true), data.GetValue(9, true));
        // Passing false leaves the internal cap out: 1 + 2 x 9 = 19.
        Assert.Equal(19f, data.GetValue(9, false));
        // The price keeps rising past the capped level: 10 + 3 x 9 = 37.
        Assert.Equal(37, data.GetCost(9));
        Assert.False(data.IsAtLevelCap(9));
    }

    /// <summary>
    /// The cap counts as reached at maxLevel itself, so 5 completes the upgrade and 4 does not. As
    /// cappedInternal is not set, level 12 is still worth 1 + 2 x 12 = 25.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(12, true)]
    public void AVisibleCapCompletesTheUpgradeWithoutClampingItsValue(int level, bool atCap)
    {
        UpgradeData data = Value(1f, 2f, cap: new UpgradeLevelCap { isCapped = true, maxLevel = 5 });

        Assert.Equal(atCap, data.IsAtLevelCap(level));
        Assert.Equal(1f + (2f * level), data.GetValue(level, true));
    }

    [Fact]
    public void AnUncappedUpgradeIsNeverComplete()
    {
        // Level 100 is far past a maxLevel of 0, so only isCapped being false keeps the upgrade
        // open.
        UpgradeData data = Value(1f, 2f, cap: new UpgradeLevelCap { isCapped = false, maxLevel = 0 });

        Assert.False(data.IsAtLevelCap(100));
    }
}
