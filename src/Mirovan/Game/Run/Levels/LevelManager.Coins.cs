namespace Mirovan.Game.Run;

public partial class LevelManager
{
    /// <summary>The share of the run's coins that came from minigames; 0 when the run gained nothing.</summary>
    public float CoinsPerMinigamePercentage => coinsGained == 0 ? 0f : coinsPerMinigames / (float)coinsGained;

    /// <summary>Adds an explosion's coins to the destruction's share and to the run's total, held at the ends of the 64-bit counters.</summary>
    public void AddCurrentCoinsForDamage(long destructionMoney)
    {
        coinsPerDestruction = SaturatingAdd(coinsPerDestruction, destructionMoney);
        coinsGained = SaturatingAdd(coinsGained, destructionMoney);
    }

    /// <summary>
    /// Adds a minigame's coins to the minigames' share and to the run's total. The sums are held at the
    /// ends of the 64-bit counters, so a huge payout cannot wrap them negative.
    /// </summary>
    public void AddCurrentCoinsForMinigames(long collectedCoins)
    {
        coinsPerMinigames = SaturatingAdd(coinsPerMinigames, collectedCoins);
        coinsGained = SaturatingAdd(coinsGained, collectedCoins);
    }

    /// <summary>The sum of two coin amounts, held at the ends of long instead of wrapping.</summary>
    internal static long SaturatingAdd(long counter, long amount) =>
        (long)Int128.Clamp((Int128)counter + amount, long.MinValue, long.MaxValue);
}
