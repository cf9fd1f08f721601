/*
 * Runs a GameManager inside a KitHost and checks what reaches the upgrade manager, the level
 * counter and the analytics. Launch fills the settings document, creates the manager and steps one
 * frame; the tests then play a run through StartLevel and OnLevelWin.
 */
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using Mirovan.Tests.Kit;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Game.Run;

/// <summary>The game manager drives the kit: upgrades at launch, a stage per run, the level on a fallen headquarters.</summary>
[Collection("GameHost")]
public sealed class GameManagerKitTests : IDisposable
{
    private readonly KitHost m_kit = new();

    public void Dispose() => m_kit.Dispose();

    private GameManager Launch()
    {
        // The prices must be in the document before the manager's first frame, which registers the
        // upgrades from it. The 50 for offline earnings is the cost read back below.
        m_kit.Document.upgrades = new GameSettings.Upgrades
        {
            explosionSettings = UpgradeManagerTests.Section(500, 100f),
            offlineUpgradeSettings = UpgradeManagerTests.Section(50, 5f),
            fuelSettings = UpgradeManagerTests.Section(200, 50f),
        };
        GameManager manager = new GameObject("GameManager").AddComponent<GameManager>();
        m_kit.Host.Step();
        return manager;
    }

    [Fact]
    public void TheFirstFrameRegistersTheUpgrades()
    {
        Launch();

        Assert.True(UpgradeManager.Instance!.IsRegistered(ProjectUpgradeManager.EXPLOSION));
        Assert.True(UpgradeManager.Instance.IsRegistered(ProjectUpgradeManager.FUEL));
        Assert.Equal(50L, UpgradeManager.Instance.GetCost(ProjectUpgradeManager.OFFLINE_EARNINGS));
    }

    [Theory]
    [InlineData(true, 1, AnalyticsHandler.ProgressState.COMPLETE)]
    [InlineData(false, 0, AnalyticsHandler.ProgressState.FAIL)]
    public void ARunIsOneStageThatCompletesTheLevelOnlyWhenTheHeadquartersFell(bool hqDestroyed, int level, AnalyticsHandler.ProgressState end)
    {
        GameManager manager = Launch();
        manager.StartLevel();
        // Three frames carry the run through its preparatory state into Gameplay, so that the win
        // ends a run that has really begun.
        m_kit.Host.StepFrames(3);
        Assert.Equal(GameState.Gameplay, manager.GameState);

        manager.OnLevelWin(hqDestroyed);

        Assert.Equal(level, GameProgressManager.CurrentLevel);
        // Both events name level 0, even when the win has already raised CurrentLevel to 1: the
        // end is reported for the level that was played. The start has score 0 and the end -1.
        Assert.Equal(
            [(0, 0, AnalyticsHandler.ProgressState.START, 0), (0, 0, end, -1)],
            m_kit.Analytics.Progressions.Select(p => (p.Level, p.Stage, p.State, p.Score)));
    }
}
