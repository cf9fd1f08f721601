using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using Mirovan.Host;
using Mirovan.Tests.Foundation.Boot;
using VLGameplay;

namespace Mirovan.Tests.Game.Run;

/// <summary>The shipped boot scene on the shipped levels: what a change of level takes away and what it keeps.</summary>
[Collection("GameHost")]
public sealed class BootedLevelChangeTests : IDisposable
{
    private const float LEVEL_CHANGE_BUDGET_SECONDS = 10f;

    private readonly BootHarness m_boot = new(ShippedLevels.ResourcesFolder);

    public void Dispose() => m_boot.Dispose();

    [Fact]
    public void The_next_level_unloads_the_old_level_and_keeps_every_object_kept_across_loads()
    {
        GameHost host = m_boot.Host;
        BootHarness.LoadRealScene();
        Assert.True(new Autopilot(host).WaitForMenu(), "the game never reached its menu");
        var probe = new GameObject("Probe");
        probe.MarkPersistent();
        Scene persistent = SceneManager.GetPersistentScene();
        GameObject[] kept = persistent.GetRootGameObjects()
            .SelectMany(root => root.GetComponentsInChildren<Transform>(true))
            .Select(t => t.gameObject)
            .ToArray();
        LevelManager levels = LevelManager.instance!;
        Scene oldLevel = levels.CurrentLevelScene!.scene;
        GameObject[] oldRoots = oldLevel.GetRootGameObjects();

        // After a won level the kit already counts the next one when the level manager is asked for it.
        GameProgressManager.Instance!.OverrideLevel(GameProgressManager.CurrentLevel + 1);
        levels.LoadNextLevel();
        host.Await("the next level to replace the first", LEVEL_CHANGE_BUDGET_SECONDS, () => !oldLevel.IsValid() && levels.CurrentLevelScene?.scene.isLoaded == true);

        Assert.All(oldRoots, root => Assert.False(root.IsAlive, $"\"{root.name}\" of the old level is still alive"));
        Assert.Contains(probe, kept);
        Assert.All(kept, go => Assert.True(go.IsAlive && go.scene == persistent, $"\"{go.name}\" was kept across loads but is now {go}, in {go.scene}"));
        Assert.Equal(0, host.ErrorCount);
    }
}
