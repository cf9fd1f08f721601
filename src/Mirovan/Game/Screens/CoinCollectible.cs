using Mirovan.Game.Run;

namespace Mirovan.Game.Screens;

/// <summary>A minigame coin: once gathered it pays its value into the run's minigame coins.</summary>
public class CoinCollectible : CollectibleBase
{
    protected override void DoOnCollected()
    {
        base.DoOnCollected();
        LevelManager.instance?.AddCurrentCoinsForMinigames(m_value);
    }
}
