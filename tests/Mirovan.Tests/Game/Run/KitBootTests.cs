/*
 * Boots the real start scene twice over one data folder to show that purchases, coins and level
 * progress persist. The constructor makes the first boot; the test buys, completes a stage, quits,
 * disposes that host and boots again, then reads the new managers through their static instances.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using VLGameplay;

namespace Mirovan.Tests.Game.Run;

/// <summary>The program's own boot scene with the shipped settings: the kit's upgrades, coins and levels through a launch and a relaunch.</summary>
[Collection("GameHost")]
public sealed class KitBootTests : IDisposable
{
    /// <summary>
    /// Both boots share this folder, which is how the second one finds what the first one saved.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-kit-boot").FullName;
    private GameHost m_host;

    public KitBootTests()
    {
        m_host = Boot();
    }

    public void Dispose()
    {
        // The host goes first, so it no longer uses the folder when that is deleted.
        m_host.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    private GameHost Boot()
    {
        var host = new GameHost(new GameHostOptions { DataFolder = m_folder, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        host.StepFrames(3);
        return host;
    }

    [Fact]
    public void BoughtUpgradesCoinsAndLevelsSurviveARelaunch()
    {
        UpgradeManager upgrades = UpgradeManager.Instance!;
        SimpleBank bank = SimpleBank.Instance!;
        Assert.Equal((40L, 100L, 40L), (upgrades.GetCost("explosion"), upgrades.GetCost("offline_earnings"), upgrades.GetCost("fuel")));

        bank.AddMoney(100, "test");
        Assert.True(bank.Purchase(upgrades.GetCost("explosion")));
        upgrades.Upgrade("explosion");
        GameProgressManager.Instance!.CompleteStage();
        // The first purchase raises the price from 40 to 60, while the reported level is still 0.
        Assert.Equal((0, 60L), (upgrades.GetLevel("explosion"), upgrades.GetCost("explosion")));

        m_host.Quit();
        m_host.Dispose();
        m_host = Boot();

        // 100 coins added less the price of 40 leaves 60.
        Assert.Equal(60, SimpleBank.Instance!.Money);
        Assert.Equal(1, GameProgressManager.CurrentLevel);
        Assert.Equal((0, 60L, 40L), (UpgradeManager.Instance!.GetLevel("explosion"), UpgradeManager.Instance.GetCost("explosion"), UpgradeManager.Instance.GetCost("fuel")));
        Assert.Equal(3f, ProjectUpgradeManager.Instance!.GetExplosionValue());
    }
}
