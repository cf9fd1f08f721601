using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using VLGameplay;

namespace Mirovan.Game.Screens;

/// <summary>
/// The minigames' coin values: the current prices of the game's three upgrades, summed and compared in
/// 64 bits with the sums held at the ends of the range, so that no payout wraps.
/// </summary>
internal static class MinigameCoins
{
    private static readonly string[] s_upgrades = [ProjectUpgradeManager.EXPLOSION, ProjectUpgradeManager.FUEL, ProjectUpgradeManager.OFFLINE_EARNINGS];

    /// <summary>The sum of the three upgrades' current prices.</summary>
    public static long CostSum()
    {
        Int128 sum = 0;
        foreach (string upgrade in s_upgrades)
        {
            sum += Cost(upgrade);
        }

        return (long)Int128.Clamp(sum, long.MinValue, long.MaxValue);
    }

    /// <summary>The highest of the three upgrades' current prices, never below 0.</summary>
    public static long HighestCost()
    {
        long highest = 0;
        foreach (string upgrade in s_upgrades)
        {
            highest = System.Math.Max(highest, Cost(upgrade));
        }

        return highest;
    }

    /// <summary>The value held to the 32-bit range.</summary>
    public static int ToInt(long value) => (int)System.Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>The upgrade's price at its current level; 0, logged, when the upgrade manager does not know it.</summary>
    private static long Cost(string upgrade)
    {
        UpgradeManager? upgrades = UpgradeManager.Instance;
        if (upgrades is null || !upgrades.IsRegistered(upgrade))
        {
            Log.Warning($"The upgrade \"{upgrade}\" is not registered; minigame coins count its price as 0");
            return 0;
        }

        return upgrades.GetCost(upgrade, -1);
    }
}
