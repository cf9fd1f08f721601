/*
 * Exercises the upgrade registry against a test host that supplies save data, settings, texts and
 * recorded analytics. A test usually writes a saved level, registers an upgrade from a settings
 * section, and then checks levels, prices, texts, hints or reports through the shared
 * UpgradeManager instance. The order matters, because registration is the moment the saved level
 * is picked up. The last tests complete a stage through GameProgressManager and follow how prices
 * are stored and carried into the next level.
 */
using Mirovan.Analytics;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Kit;

/// <summary>
/// The upgrade manager is reached through a static instance, so these tests must not overlap with
/// others using the host. Classes in one xunit collection run one after another.
/// </summary>
[Collection("GameHost")]
public sealed class UpgradeManagerTests : IDisposable
{
    private readonly KitHost m_kit = new();

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// Looked up again at each use instead of being kept in a field, so a test that relaunches the
    /// kit talks to the instance current at that moment.
    /// </summary>
    private static UpgradeManager Upgrades => UpgradeManager.Instance!;

    /// <summary>
    /// Builds a section with linear curves, as no curve flag or table is set: cost is costBase +
    /// costStep x level, value is valueBase + valueStep x level. Settings not listed here stay at
    /// their defaults, which the registration test relies on.
    /// </summary>
    internal static GameSettings.UpgradeSettings Section(long costBase, float costStep, float valueBase = 1f, float valueStep = 1f,
        GameSettings.UpgradeSettings.LevelCapSettings? cap = null) =>
        new()
        {
            upgradeName = "Upgrade.Speed",
            costFormat = "${0}",
            benefitFormat = "+{0}",
            order = 2,
            cost = new GameSettings.UpgradeSettings.Cost { initialValue = costBase, increaseValue = costStep, videoRewardAdLocation = "speed_rv" },
            value = new GameSettings.UpgradeSettings.Value { initialValue = valueBase, increaseValue = valueStep },
            levelCapSettings = cap,
        };

    /// <summary>
    /// Call this before Register, which reads the stored level under the same key and name.
    /// </summary>
    private void SaveLevel(string name, int level) => m_kit.SaveData.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, name, level);

    [Fact]
    public void ARegisteredUpgradeStartsAtItsSavedLevelWithTheSectionsCurves()
    {
        SaveLevel("speed", 3);

        Upgrades.Register("speed", Section(100, 10f, 2f, 0.5f));
        Upgrades.Register("armour", Section(5, 1f), defaultLevel: 2);

        // At level 3 the cost is 100 + 10 x 3 = 130 and the value 2 + 0.5 x 3 = 3.5.
        Assert.Equal((3, 130L, 3.5f), (Upgrades.GetLevel("speed"), Upgrades.GetCost("speed"), Upgrades.GetValue("speed")));
        Assert.Equal((100L, 2f), (Upgrades.GetCost("speed", 0), Upgrades.GetValue("speed", 0)));
        // Nothing is saved for this name, so the defaultLevel argument applies.
        Assert.Equal(2, Upgrades.GetLevel("armour"));
        // The ad location and the order come from the section. The other five values are what a
        // section yields when it leaves those settings out.
        Assert.Equal(("speed_rv", 2, -1, -1, true, 100, false),
            (Upgrades.GetCostAdLocation("speed"), Upgrades.GetOrder("speed"), Upgrades.GetCantAffordVideoRewardTarget("speed"),
             Upgrades.GetAttemptsWhilstAvailableBeforeUpgradeHint("speed"), Upgrades.GetForceUpdateOnHint("speed"),
             Upgrades.GetFreeUpgradeAfterUpgradingChance("speed"), Upgrades.IsAtLevelCap("speed")));
    }

    [Fact]
    public void TextsArePlainOrLocalisedFormats()
    {
        SaveLevel("speed", 2);
        // At level 2 the cost is 1000 + 500 x 2 = 2000 and the uncapped value 1.5 + 2 = 3.5. The
        // internal cap at level 1 holds the effective value at 2.5, while the formatted text still
        // shows 3.5.
        Upgrades.Register("speed", Section(1000, 500f, 1.5f, 1f, new GameSettings.UpgradeSettings.LevelCapSettings { isCapped = true, cappedInternal = true, maxLevel = 1 }));

        Upgrades.Configure();
        Assert.Equal(("$2,000", "$1000", "+3.5", "Upgrade.Speed"),
            (Upgrades.GetCostFormatted("speed"), Upgrades.GetCostFormatted("speed", 0, "0"), Upgrades.GetValueFormatted("speed"), Upgrades.GetName("speed")));
        Assert.Equal(2.5f, Upgrades.GetValue("speed"));

        // The section's format strings serve as the keys of the text table, so each key must match
        // the string in Section exactly.
        m_kit.Texts.Table["${0}"] = "{0} coins";
        m_kit.Texts.Table["+{0}"] = "{0} m/s faster";
        m_kit.Texts.Table["Upgrade.Speed"] = "Speed";
        Upgrades.Configure(true);
        Assert.True(Upgrades.Localised);
        Assert.Equal(("2,000 coins", "3.5 m/s faster", "Speed"), (Upgrades.GetCostFormatted("speed"), Upgrades.GetValueFormatted("speed"), Upgrades.GetName("speed")));
    }

    [Fact]
    public void ASectionWithoutTextsShowsTheBareNumbers()
    {
        GameSettings.UpgradeSettings section = Section(1500, 0f);
        // With no cost format the grouped number stands alone. The benefit format asks for
        // argument 1, but a lone number fills only argument 0, so the text falls back to the bare
        // value.
        section.costFormat = null;
        section.benefitFormat = "{1}";
        Upgrades.Register("speed", section);

        Assert.Equal(("1,500", "1"), (Upgrades.GetCostFormatted("speed"), Upgrades.GetValueFormatted("speed")));
    }

    /// <summary>
    /// Each action runs while "speed" is already registered. The rows using "other" fail on their
    /// section, not on a name clash.
    /// </summary>
    public static TheoryData<string, Action<UpgradeManager>> BadRegistrations => new()
    {
        { "a name registered twice", m => m.Register("speed", Section(1, 1f)) },
        { "a second offline-earnings upgrade of the same name", m => m.RegisterOfflineEarnings("speed", Section(1, 1f)) },
        { "a missing section", m => m.Register("other", (GameSettings.UpgradeSettings?)null) },
        { "a section without its cost", m => m.Register("other", new GameSettings.UpgradeSettings { value = new() }) },
        { "a section without its value", m => m.RegisterOfflineEarnings("other", new GameSettings.UpgradeSettings { cost = new() }) },
        { "an update without a value", m => m.UpdateUpgrade("speed", new GameSettings.UpgradeSettings { cost = new() }) },
    };

    [Theory]
    [MemberData(nameof(BadRegistrations))]
    public void BadRegistrationsFailAndLeaveTheRegistryAsItWas(string registration, Action<UpgradeManager> register)
    {
        SaveLevel("speed", 4);
        Upgrades.Register("speed", Section(100, 10f));

        // Assert.Throws accepts the exact type only, so a derived exception such as
        // ArgumentNullException would fail here.
        Assert.Throws<ArgumentException>(() => register(Upgrades));

        Assert.True((4, 140L) == (Upgrades.GetLevel("speed"), Upgrades.GetCost("speed")), registration);
        Assert.False(Upgrades.IsRegistered("other"), registration);
        // Detects a leftover entry: a half-made registration would have no active hint, and
        // AreAllHintsActive would then be false.
        Upgrades.SetUpgradeHintActive("speed", true);
        Assert.True(Upgrades.AreAllHintsActive(), registration);
    }

    /// <summary>
    /// Covers reads as well as changes. An unknown name raises KeyNotFoundException, unlike the
    /// ArgumentException of a bad section.
    /// </summary>
    public static TheoryData<string, Action<UpgradeManager>> UnknownNames => new()
    {
        { "GetLevel", m => m.GetLevel("nope") },
        { "GetCost", m => m.GetCost("nope") },
        { "GetValueFormatted", m => m.GetValueFormatted("nope") },
        { "IsAtLevelCap", m => m.IsAtLevelCap("nope") },
        { "Upgrade", m => m.Upgrade("nope") },
        { "UpdateUpgrade", m => m.UpdateUpgrade("nope", Section(1, 1f)) },
        { "SetUpgradeHintActive", m => m.SetUpgradeHintActive("nope", true) },
    };

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void UnknownNamesFail(string operation, Action<UpgradeManager> call)
    {
        Upgrades.Register("speed", Section(100, 10f));

        Assert.Throws<KeyNotFoundException>(() => call(Upgrades));
        Assert.True(Upgrades.GetLevel("speed") == 0, operation);
    }

    [Fact]
    public void AnUpdateReplacesTheCurvesAndKeepsLevelAndHint()
    {
        SaveLevel("speed", 2);
        Upgrades.Register("speed", Section(100, 10f));
        Upgrades.SetUpgradeHintActive("speed", true);

        Upgrades.UpdateUpgrade("speed", Section(1000, 1f, 7f, 0f));

        // The kept level 2 is priced on the new curve, 1000 + 1 x 2 = 1002, and a value step of 0
        // leaves the value at 7.
        Assert.Equal((2, 1002L, 7f, true), (Upgrades.GetLevel("speed"), Upgrades.GetCost("speed"), Upgrades.GetValue("speed"), Upgrades.AreAllHintsActive()));
    }

    [Fact]
    public void HintsAreAllActiveOnlyWhenEveryUpgradeShowsOne()
    {
        // With nothing registered the answer is true, as no upgrade lacks a hint.
        Assert.True(Upgrades.AreAllHintsActive());
        Upgrades.Register("speed", Section(1, 1f));
        Upgrades.Register("armour", Section(1, 1f));
        Assert.False(Upgrades.AreAllHintsActive());

        Upgrades.SetUpgradeHintActive("speed", true);
        Assert.False(Upgrades.AreAllHintsActive());
        Upgrades.SetUpgradeHintActive("armour", true);
        Assert.True(Upgrades.AreAllHintsActive());
    }

    /// <summary>
    /// The price reported is the one paid at level 1, 100 + 10 = 110, while the level reported is
    /// the new one, 2. Only a video reward adds a player_interaction record.
    /// </summary>
    [Theory]
    [InlineData(false, "free")]
    [InlineData(true, "reward")]
    public void AnUpgradeRaisesTheLevelAndReportsThePricePaid(bool videoReward, string description)
    {
        SaveLevel("Rocket.Speed", 1);
        Upgrades.Register("Rocket.Speed", Section(100, 10f));
        var raised = new List<string>();
        UpgradeManager.UpgradeUpgraded += raised.Add;

        Upgrades.Upgrade("Rocket.Speed", videoReward);

        Assert.Equal(2, Upgrades.GetLevel("Rocket.Speed"));
        Assert.Equal(2, m_kit.SaveData.GetInt(UpgradeManager.UPGRADE_LEVEL_KEY, "Rocket.Speed", -1));
        Assert.Equal(["Rocket.Speed"], raised);
        Assert.Equal("Rocket.Speed", Upgrades.GetLastUpgradeType());

        Dictionary<string, object> progression = Assert.Single(m_kit.Schemas.Named("progression"));
        // The schema records lower-case the name and keep its dot, whereas the upgrade_pressed
        // event further down turns the dot into an underscore.
        Assert.Equal(("rocket.speed", description, 2), (progression["app_action_type"], progression["app_action_context"], progression["app_action_value"]));
        List<Dictionary<string, object>> interactions = [.. m_kit.Schemas.Named("player_interaction")];
        Assert.Equal(videoReward ? [("rocket.speed", "ACCEPT", 0)] : [],
            interactions.Select(p => ((string)p["app_action_context"], (string)p["app_action_type"], (int)p["app_action_value"])));

        (string name, AnalyticsHandler.Param[] parameters) = Assert.Single(m_kit.Analytics.Events);
        Assert.Equal("upgrade_pressed", name);
        Assert.Equal(
            [("upgrade_id", (object)"rocket_speed"), ("upgrade_cost", 110L), ("upgrade_level", 2), ("reward_used", videoReward)],
            parameters.Select(p => (p.name, p.value)));
    }

    [Fact]
    public void TheLastUpgradeIsForgottenOnlyForItsOwnName()
    {
        Upgrades.Register("speed", Section(1, 1f));
        Upgrades.Upgrade("speed");

        Upgrades.LastUpgradePurchasedForVideo("armour");
        Assert.Equal("speed", Upgrades.GetLastUpgradeType());
        Upgrades.LastUpgradePurchasedForVideo("speed");
        Assert.Equal(string.Empty, Upgrades.GetLastUpgradeType());
    }

    [Fact]
    public void WithoutResetACompletedLevelStoresThePricesAndChangesNothing()
    {
        m_kit.Document.gameplaySettings = new GameSettings.GameplaySettings { resetProgressOnNewLevel = false };
        SaveLevel("speed", 4);
        Upgrades.Register("speed", Section(500, 100f));

        GameProgressManager.Instance!.CompleteStage();

        // The price at level 4 is 500 + 100 x 4 = 900. The -1 default would show up here if no
        // price had been stored.
        Assert.Equal(900, m_kit.SaveData.GetLong(UpgradeManager.UPGRADE_COST_KEY, "speed", -1));
        Assert.Equal((4, 900L), (Upgrades.GetLevel("speed"), Upgrades.GetCost("speed")));
        // The stored 900 must not become the new base: with the level still at 4, that would give
        // 1300.
        Upgrades.UpdateUpgrade("speed", Section(500, 100f));
        Assert.Equal(900L, Upgrades.GetCost("speed"));
    }

    [Fact]
    public void WithResetACompletedLevelRestartsTheLevelsAndCarriesThePriceOver()
    {
        SaveLevel("speed", 4);
        SaveLevel(UpgradeManager.OFFLINE_EARNINGS_NAME, 3);
        Upgrades.Register("speed", Section(500, 100f));
        Upgrades.RegisterOfflineEarnings(UpgradeManager.OFFLINE_EARNINGS_NAME, Section(50, 5f));
        Upgrades.Configure();

        GameProgressManager.Instance!.CompleteStage();

        Assert.Equal((0, 0), (Upgrades.GetLevel("speed"), m_kit.SaveData.GetInt(UpgradeManager.UPGRADE_LEVEL_KEY, "speed", -1)));
        Assert.Equal(900, m_kit.SaveData.GetLong(UpgradeManager.UPGRADE_COST_KEY, "speed", -1));
        Upgrades.UpdateUpgrade("speed", Section(500, 100f));
        Upgrades.UpdateUpgrade(UpgradeManager.OFFLINE_EARNINGS_NAME, Section(50, 5f));
        // The old price of 900 is now the base at level 0, and the section's step adds 100 for
        // level 1.
        Assert.Equal((900L, 1000L), (Upgrades.GetCost("speed"), Upgrades.GetCost("speed", 1)));

        // The offline-earnings upgrade is exempt from the reset: it keeps level 3 at 50 + 5 x 3 =
        // 65, and no price is stored for it.
        Assert.Equal((3, 65L), (Upgrades.GetLevel(UpgradeManager.OFFLINE_EARNINGS_NAME), Upgrades.GetCost(UpgradeManager.OFFLINE_EARNINGS_NAME)));
        Assert.Equal(-1, m_kit.SaveData.GetLong(UpgradeManager.UPGRADE_COST_KEY, UpgradeManager.OFFLINE_EARNINGS_NAME, -1));
    }

    [Fact]
    public void TheCarriedPriceIsReadOnlyAfterTheFirstLevel()
    {
        m_kit.SaveData.SetLong(UpgradeManager.UPGRADE_COST_KEY, "speed", 2500);
        Upgrades.Register("speed", Section(500, 100f));
        // On the first level the stored 2500 is ignored in favour of the section's 500.
        Assert.Equal(500L, Upgrades.GetCost("speed", 0));

        GameProgressManager.Instance!.OverrideLevel(2);
        // A second Register of the same name would fail in the same registry, so the kit is
        // relaunched first. The registration that follows sees level 2 and takes 2500 as its base.
        m_kit.Relaunch();
        Upgrades.Register("speed", Section(500, 100f));

        Assert.Equal((2500L, 2600L), (Upgrades.GetCost("speed", 0), Upgrades.GetCost("speed", 1)));
    }
}
