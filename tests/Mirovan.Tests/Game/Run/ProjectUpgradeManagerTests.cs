/*
 * Checks the rules that turn saved upgrade levels into blast radius, fuel and speed boost, and a
 * stage number into coins. Tests fill the settings document and the save data first, then call
 * Config, which registers the upgrades with UpgradeManager under their saved levels. After that, a
 * settings update event registers or reprices them again, and completing a stage resets the levels
 * while keeping the prices reached. Costs in the checks follow from the sections built here: first
 * price plus level times step.
 */
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Tests.Kit;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class ProjectUpgradeManagerTests : IDisposable
{
    private readonly KitHost m_kit = new();

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// Looked up at each use, so that the code after a relaunch reaches the current manager and not
    /// a stored one.
    /// </summary>
    private static ProjectUpgradeManager Rules => ProjectUpgradeManager.Instance!;

    private static UpgradeManager Upgrades => UpgradeManager.Instance!;

    /// <summary>
    /// Builds new objects on each call, so a test may change or clear a part without touching an
    /// earlier section. The explosion price starts at 500 and rises by 100 a level, offline
    /// earnings by 5 from 50, and fuel by 50 from 200.
    /// </summary>
    private static GameSettings.Upgrades UpgradesSection() => new()
    {
        explosionSettings = UpgradeManagerTests.Section(500, 100f),
        offlineUpgradeSettings = UpgradeManagerTests.Section(50, 5f),
        fuelSettings = UpgradeManagerTests.Section(200, 50f),
    };

    /// <summary>
    /// Has to run before registration, which is when the saved levels are picked up.
    /// </summary>
    private void SaveLevels(int explosion, int fuel)
    {
        m_kit.SaveData.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, ProjectUpgradeManager.EXPLOSION, explosion);
        m_kit.SaveData.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, ProjectUpgradeManager.FUEL, fuel);
    }

    // With the default factors: radius = min(3 + 0.25 m, 7), fuel = min(3 + 0.17 m, 9), and past
    // m = 35.29 (where fuel reaches 9) a boost of 2 per mean level beyond 35, at most 10.
    public static TheoryData<int, int, float, float, float, float> Levels => new()
    {
        { 0, 0, 0f, 3f, 3f, 0f },
        { 3, 4, 3.5f, 3.875f, 3.595f, 0f },
        { 16, 16, 16f, 7f, 5.72f, 0f },
        { 20, 20, 20f, 7f, 6.4f, 0f },
        { 35, 35, 35f, 7f, 8.95f, 0f },
        { 35, 36, 35.5f, 7f, 9f, 1f },
        { 36, 36, 36f, 7f, 9f, 2f },
        { 40, 40, 40f, 7f, 9f, 10f },
        { 80, 0, 40f, 7f, 9f, 10f },
        { 90, 90, 90f, 7f, 9f, 10f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheMeanLevelSetsRadiusFuelAndBoost(int explosion, int fuel, float mean, float radius, float capacity, float boost)
    {
        m_kit.Document.upgrades = UpgradesSection();
        SaveLevels(explosion, fuel);

        // Row (35, 36) as an example: the mean is 35.5, fuel would be 3 + 0.17 × 35.5 = 9.035 and
        // is cut to 9, and the boost is 2 × 0.5 = 1. At (35, 35) fuel is 8.95, still below its
        // cap, so there is no boost.
        Rules.Config();

        Assert.Equal(mean, Rules.GetLevelMean());
        Assert.Equal(radius, Rules.GetExplosionValue(), 5);
        Assert.Equal(capacity, Rules.GetFuelValue(), 5);
        Assert.Equal(boost, Rules.GetSpeedBoostValue(), 5);
    }

    /// <summary>With the default formula (1.1 × level + 8) × multiplier, exact at every saved level, past the 32-bit range too.</summary>
    [Theory]
    [InlineData(0, 1f, 8L)]
    [InlineData(10, 1f, 19L)]
    [InlineData(11, 1f, 20L)]
    [InlineData(0, 0.5f, 4L)]
    [InlineData(5, 3f, 40L)]
    [InlineData(4_000_000, 5f, 22_000_040L)]
    [InlineData(4_000_009, 1f, 4_400_017L)]
    [InlineData(SavedRange.MAX_LEVEL, 1f, 1_100_000_008L)]
    [InlineData(SavedRange.MAX_LEVEL, 3f, 3_300_000_024L)]
    public void APiecePaysMoreOnLaterLevels(int level, float multiplier, long coins)
    {
        GameProgressManager.Instance!.OverrideLevel(level);

        // The fraction is dropped after multiplying: level 5 at 3 gives 13.5 × 3 = 40.5, so 40,
        // where dropping it earlier would give 39. Level 4,000,009 gives 4,400,017.9; a float
        // holds only halves at that size and would round it up to 4,400,018.
        Assert.Equal(coins, Rules.GetEarnings(multiplier));
    }

    [Fact]
    public void TheEarningsSectionComesFromTheSettings()
    {
        m_kit.Document.gameplaySettings = new GameSettings.GameplaySettings
        {
            moneyEarnedSettings = new GameSettings.MoneyEarnedSettings { baseAmount = 20, levelNumberMultiplier = 2.5f },
        };
        GameProgressManager.Instance!.OverrideLevel(3);

        // 2.5 × 3 + 20 = 27.5, cut to 27. Config is not called, so earnings depend only on the
        // settings document.
        Assert.Equal(27, Rules.GetEarnings(1f));
    }

    [Fact]
    public void ConfigRegistersTheThreeUpgradesInOrderWithLocalisedTexts()
    {
        m_kit.Document.upgrades = UpgradesSection();
        m_kit.Document.offlineEarningsVideoRewardButton = new GameSettings.VideoRewardButtonSettings();
        int configured = 0;
        UpgradeManager.Configured += () => configured++;

        Rules.Config();

        // One notice covers the whole registration, not one for each upgrade.
        Assert.Equal(1, configured);
        Assert.True(Upgrades.Localised);
        Assert.Equal((500L, 50L, 200L), (Upgrades.GetCost("explosion"), Upgrades.GetCost("offline_earnings"), Upgrades.GetCost("fuel")));
    }

    [Fact]
    public void WithoutTheSectionsTheFormulasUseTheirDefaultsAndALaterUpdateRegisters()
    {
        Rules.Config();

        Assert.False(Upgrades.IsRegistered(ProjectUpgradeManager.EXPLOSION));
        // With nothing registered the levels count as zero, which leaves the starting values:
        // radius 3, fuel 3, no boost and 8 coins.
        Assert.Equal((0f, 3f, 3f, 0f, 8), (Rules.GetLevelMean(), Rules.GetExplosionValue(), Rules.GetFuelValue(), Rules.GetSpeedBoostValue(), Rules.GetEarnings(1f)));

        SaveLevels(16, 16);
        m_kit.Document.upgrades = UpgradesSection();
        // A missing part leaves out only its own upgrade; the others are still registered.
        m_kit.Document.upgrades.fuelSettings = null;
        GameSettingsEvents.SendGameSettingsUpdatedEvent();

        Assert.True(Upgrades.IsRegistered(ProjectUpgradeManager.OFFLINE_EARNINGS));
        Assert.False(Upgrades.IsRegistered(ProjectUpgradeManager.FUEL));
        // Fuel is unregistered and counts as level 0, but the mean still divides by two: 16 / 2 =
        // 8, and the radius is 3 + 0.25 × 8 = 5.
        Assert.Equal((8f, 5f), (Rules.GetLevelMean(), Rules.GetExplosionValue()));

        m_kit.Document.upgrades.fuelSettings = UpgradeManagerTests.Section(200, 50f);
        GameSettingsEvents.SendGameSettingsUpdatedEvent();

        // Fuel's saved level of 16 was kept while it was unregistered, so the mean rises to 16 at
        // once.
        Assert.Equal((16f, 7f), (Rules.GetLevelMean(), Rules.GetExplosionValue()));
    }

    [Fact]
    public void ASettingsUpdateBeforeConfigRegistersNothing()
    {
        Rules.Touch();
        m_kit.Document.upgrades = UpgradesSection();

        // The event only refreshes what Config has set up; before that it must be ignored, even
        // with a full section present.
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        Assert.False(Upgrades.IsRegistered(ProjectUpgradeManager.EXPLOSION));

        Rules.Config();
        Assert.True(Upgrades.IsRegistered(ProjectUpgradeManager.EXPLOSION));
    }

    [Fact]
    public void ASettingsUpdateChangesTheCurvesButNotTheLevelsAndRefreshesTheCoins()
    {
        m_kit.Document.upgrades = UpgradesSection();
        SaveLevels(2, 3);
        Rules.Config();
        SimpleBank.Instance!.Touch();
        var balances = new List<long>();
        SimpleBank.MoneyValueChanged += balances.Add;

        m_kit.Document.upgrades = UpgradesSection();
        m_kit.Document.upgrades.explosionSettings = UpgradeManagerTests.Section(1000, 1f);
        // Fuel loses its value settings but keeps its price settings, so its cost must still work
        // out.
        m_kit.Document.upgrades.fuelSettings!.value = null;
        GameSettingsEvents.SendGameSettingsUpdatedEvent();

        Assert.Equal((2, 3), (Upgrades.GetLevel("explosion"), Upgrades.GetLevel("fuel")));
        // The levels stay and the prices follow the new sections: 1000 + 2 × 1 for the explosion
        // and 200 + 3 × 50 for fuel.
        Assert.Equal((1002L, 350L), (Upgrades.GetCost("explosion"), Upgrades.GetCost("fuel")));
        // Exactly one balance notice arrives, although no money has changed hands.
        Assert.Equal([0L], balances);
    }

    [Fact]
    public void ACompletedLevelStartsEveryCurveButOfflineEarningsAtThePriceReached()
    {
        m_kit.Document.upgrades = UpgradesSection();
        SaveLevels(4, 2);
        m_kit.SaveData.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, ProjectUpgradeManager.OFFLINE_EARNINGS, 3);
        Rules.Config();

        Assert.True(GameProgressManager.Instance!.CompleteStage());

        Assert.Equal((0, 0, 3), (Upgrades.GetLevel("explosion"), Upgrades.GetLevel("fuel"), Upgrades.GetLevel("offline_earnings")));
        // Level 4 had brought the price to 500 + 4 × 100 = 900. That becomes the price at level 0,
        // and the step of 100 still applies above it.
        Assert.Equal((900L, 1000L), (Upgrades.GetCost("explosion"), Upgrades.GetCost("explosion", 1)));
        // Fuel restarts at 200 + 2 × 50 = 300. Offline earnings keep level 3, so 65 is simply 50 +
        // 3 × 5.
        Assert.Equal((300L, 65L), (Upgrades.GetCost("fuel"), Upgrades.GetCost("offline_earnings")));
        Assert.Equal(0f, Rules.GetLevelMean());

        m_kit.Relaunch();
        Rules.Config();
        // The price reached has to be saved along with the reset level, or a relaunch would fall
        // back to 500 and 200.
        Assert.Equal((0, 900L, 300L), (Upgrades.GetLevel("explosion"), Upgrades.GetCost("explosion"), Upgrades.GetCost("fuel")));
    }
}
