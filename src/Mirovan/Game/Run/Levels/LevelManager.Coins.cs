namespace Mirovan.Game.Run;

public partial class LevelManager
{
    /// <summary>The share of the run's coins that came from minigames; 0 when the run gained nothing.</summary>
    public float CoinsPerMinigamePercentage => coinsGained == 0 ? 0f : coinsPerMinigames / (float)coinsGained;

    public void AddCurrentCoinsForDamage(int destructionMoney)
    {
        coinsPerDestruction += destructionMoney;
        coinsGained += destructionMoney;
    }

    /// <summary>
    /// Adds a minigame's coins to the minigames' share and to the run's total. The sums are taken in
    /// 64 bits and held at the ends of the 32-bit counters, so a huge payout cannot wrap them negative.
    /// </summary>
    public void AddCurrentCoinsForMinigames(long collectedCoins)
    {
        coinsPerMinigames = SaturatingCounterAdd(coinsPerMinigames, collectedCoins);
        coinsGained = SaturatingCounterAdd(coinsGained, collectedCoins);
    }

    private static int SaturatingCounterAdd(int counter, long amount) =>
        (int)Int128.Clamp((Int128)counter + amount, int.MinValue, int.MaxValue);
}
