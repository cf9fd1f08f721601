namespace VLGameplay;

/// <summary>
/// One upgrade's curves, level cap, texts and offer rules. The upgrade manager builds one per
/// registration from the settings; it can also be made by hand with manual tables.
/// </summary>
[Serializable]
public class UpgradeData
{
    // 2^63: the first double past the 64-bit range.
    private const double LONG_RANGE_END = 9223372036854775808.0;

    public string? m_costFormat = "${0}";
    public string? m_benefitFormat = "{0}s";
    public string? m_name = "override me";
    public UpgradeCost m_cost = new();
    public UpgradeValue m_value = new();
    public UpgradeLevelCap m_levelCap = new();
    public bool m_freeUpgradeAfterUpgrading;
    public int m_order = -1;

    public void SetUpgradeCostObject(UpgradeCost cost) => m_cost = cost;

    public void SetUpgradeValueObject(UpgradeValue value) => m_value = value;

    public void SetUpgradeLevelCapObject(UpgradeLevelCap levelCap) => m_levelCap = levelCap;

    public void SetCostFormatString(string? format) => m_costFormat = format;

    public void SetBenefitFormatString(string? format) => m_benefitFormat = format;

    public void SetName(string? name) => m_name = name;

    public void SetFreeUpgradeAfterUpgrading(bool free) => m_freeUpgradeAfterUpgrading = free;

    public void SetOrder(int order) => m_order = order;

    public int GetNumberOfUpgradesUnaffordableBeforeFreeOffer() => m_cost.numberOfUpgradesUnaffordableBeforeFreeOffer;

    public string? GetRewardAdLocation() => m_cost.videoRewardAdLocation;

    public bool GetAdPersists() => m_cost.adPersistsWhenIgnored;

    public int GetGamesPlayedThisBootForVideoReward() => m_cost.gamesPlayedThisBootBeforeAdsOffered;

    public int GetAttemptsWhilstAvailableBeforeUpgradeHint() => m_cost.attemptsWhilstAvailableBeforeUpgradeHint;

    public int GetFreeUpgradeAfterUpgradingChance() => m_cost.freeUpgradeAfterUpgradingChance;

    public bool GetForceUpgradeOnHint() => m_cost.forceUpgradeOnHint;

    public bool GetFreeUpgradeAfterUpgrading() => m_freeUpgradeAfterUpgrading;

    public int GetOrder() => m_order;

    public string? GetName() => m_name;

    /// <summary>
    /// The price of the next level bought at <paramref name="level"/>. Curves in single precision
    /// that leave the 64-bit range (or are not a number) answer the largest cost, so such a level
    /// can never be bought; a curve far below zero answers the smallest.
    /// </summary>
    public long GetCost(int level)
    {
        level = System.Math.Max(level, 0);
        UpgradeCost cost = m_cost;
        if (cost.manualEntry is { Length: > 0 } table)
        {
            return SaturateToLong(table[System.Math.Min(level, table.Length - 1)]);
        }

        float l = level;
        if (cost.exponential)
        {
            return SaturateToLong(MathF.Pow(cost.increaseValue, l) * (float)cost.initialValue);
        }

        if (cost.quadratic)
        {
            float square = SaturateToLong(l * l);
            return SaturateToLong((cost.increaseValue * square) + (float)cost.initialValue);
        }

        long step = SaturateToLong(System.Math.Round((double)cost.increaseValue, MidpointRounding.ToEven));
        return SaturatingAdd(cost.initialValue, SaturatingMultiply(step, level));
    }

    /// <summary>The upgrade's worth at <paramref name="level"/>; with <paramref name="capped"/> an internal cap stops it growing.</summary>
    public float GetValue(int level, bool capped)
    {
        level = System.Math.Max(level, 0);
        UpgradeLevelCap cap = m_levelCap;
        if (capped && cap.isCapped && cap.cappedInternal)
        {
            level = System.Math.Min(level, cap.maxLevel);
        }

        UpgradeValue value = m_value;
        if (value.manualEntry is { Length: > 0 } table)
        {
            return table[System.Math.Clamp(level, 0, table.Length - 1)];
        }

        float l = level;
        if (value.exponential)
        {
            return value.initialValue * MathF.Pow(value.increaseValue, l);
        }

        float x = value.quadratic ? SaturateToLong(l * l) : l;
        return value.initialValue + (value.increaseValue * x);
    }

    /// <summary>True from the cap level on for a visible cap; an internal cap never completes the upgrade.</summary>
    public bool IsAtLevelCap(int level) => m_levelCap.isCapped && level >= m_levelCap.maxLevel && !m_levelCap.cappedInternal;

    /// <summary>Cut toward zero to a 64-bit integer; out of range saturates, and not-a-number counts as the largest.</summary>
    internal static long SaturateToLong(double value)
    {
        if (double.IsNaN(value) || value >= LONG_RANGE_END)
        {
            return long.MaxValue;
        }

        return value < -LONG_RANGE_END ? long.MinValue : (long)value;
    }

    private static long SaturatingAdd(long a, long b)
    {
        long sum = unchecked(a + b);
        return ((a ^ sum) & (b ^ sum)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : sum;
    }

    private static long SaturatingMultiply(long a, long b)
    {
        Int128 product = (Int128)a * b;
        return product > long.MaxValue ? long.MaxValue : product < long.MinValue ? long.MinValue : (long)product;
    }
}
