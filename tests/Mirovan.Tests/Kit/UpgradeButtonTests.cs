/*
 * Checks what an UpgradeButton shows and charges as coins, saved counts and upgrade settings vary.
 * Register sets up one upgrade and its saved level, and Button builds a fresh button and runs its
 * first frame, which counts as one start of the screen. Creating several buttons in a test
 * therefore imitates several visits: the counts of affordable and unaffordable starts carry over
 * from one button to the next. Purchases go through OnPressed for coins and OnVideoSuccess for a
 * watched video, and are checked against Upgrades and Bank.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class UpgradeButtonTests : IDisposable
{
    private const string NAME = "speed";

    private readonly KitHost m_kit = new();

    public void Dispose() => m_kit.Dispose();

    private static UpgradeManager Upgrades => UpgradeManager.Instance!;

    private static SimpleBank Bank => SimpleBank.Instance!;

    /// <summary>An upgrade costing 100 + 10 per level, with its settings adjusted, at a saved level.</summary>
    private void Register(Action<GameSettings.UpgradeSettings>? adjust = null, int level = 0)
    {
        GameSettings.UpgradeSettings section = UpgradeManagerTests.Section(100, 10f);
        adjust?.Invoke(section);
        // The level has to be saved before the upgrade is registered and configured, so that it is
        // there to be read.
        m_kit.SaveData.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, NAME, level);
        Upgrades.Register(NAME, section);
        Upgrades.Configure();
    }

    /// <summary>A button on the start screen after its first frame.</summary>
    private UpgradeButton Button()
    {
        var go = new GameObject("UpgradeButton");
        UpgradeButton button = go.AddComponent<UpgradeButton>();
        // The references must be filled in before the Step below, in which the button evaluates
        // its state for the first time.
        button.m_type = NAME;
        button.m_cost = new GameObject("Cost", go.transform).AddComponent<Text>();
        button.m_level = new GameObject("Level", go.transform).AddComponent<Text>();
        button.m_button = new GameObject("Button", go.transform).AddComponent<Button>();
        button.m_FTUEUpgradeArrow = new GameObject("Arrow", go.transform);
        m_kit.Host.Step();
        return button;
    }

    private static bool Hint(UpgradeButton button) => button.m_FTUEUpgradeArrow!.activeSelf;

    [Fact]
    public void ANewAffordableUpgradeHintsUntilItsFirstCoinPurchaseAndNeverAgain()
    {
        Register();
        Bank.AddMoney(1000);
        UpgradeButton button = Button();
        Assert.True(Hint(button));
        // The text is one above the stored level: level 0 reads "Level 1".
        Assert.Equal("Level 1", button.m_level!.text);

        button.OnPressed();

        Assert.Equal(900, Bank.Money);
        Assert.Equal(1, Upgrades.GetLevel(NAME));
        Assert.False(Hint(button));
        Bank.AddMoney(5000);
        // A new button with 5900 coins shows no hint either, so it is the recorded purchase that
        // ends hinting, not a lack of money.
        Assert.False(Hint(Button()));
    }

    [Fact]
    public void ThreeStartsWhileAffordableHintEvenABoughtUpgradeUntilTheNextPurchase()
    {
        Register(s => s.cost!.attemptsWhilstAvailableBeforeUpgradeHint = 3);
        // Marks the upgrade as bought before, which rules out the first-purchase hint and leaves
        // only the count of affordable starts to raise one.
        m_kit.SaveData.SetBool(UpgradeButton.PURCHASED_KEY, NAME, true);
        Bank.AddMoney(1000);

        Assert.False(Hint(Button()));
        Assert.False(Hint(Button()));
        UpgradeButton third = Button();
        Assert.True(Hint(third));

        third.OnPressed();
        Assert.False(Hint(third));
        // The default of -1 separates a count stored as 0 from a missing one.
        Assert.Equal(0, m_kit.SaveData.GetInt(UpgradeButton.AFFORD_COST_KEY, NAME, -1));
    }

    [Fact]
    public void TheSecondUnaffordableStartTurnsTheButtonIntoAVideoOfferAndAnAffordableOneResetsTheCount()
    {
        Register(s => s.cost!.numberOfUpgradesUnaffordableBeforeFreeOffer = 2);

        // The count of unaffordable starts goes to 1 here, back to none at the start with 100
        // coins, to 1 again once they are spent, and to 2 at the offer.
        Assert.Equal(UpgradeButton.CostType.MONEY, Button().m_costType);
        Bank.AddMoney(100);
        Assert.Equal(UpgradeButton.CostType.MONEY, Button().m_costType);
        Bank.Purchase(100);
        Assert.Equal(UpgradeButton.CostType.MONEY, Button().m_costType);
        UpgradeButton offer = Button();

        Assert.Equal(UpgradeButton.CostType.VIDEO, offer.m_costType);
        Assert.True(offer.m_button!.interactable);
        Bank.AddMoney(500);
        offer.OnVideoSuccess();
        // The video raises the level without taking any of the 500 coins, and the button then asks
        // for money again.
        Assert.Equal((1, 500L), (Upgrades.GetLevel(NAME), Bank.Money));
        Assert.Equal(UpgradeButton.CostType.MONEY, offer.m_costType);
    }

    /// <summary>
    /// The next level costs 110. From 105 coins 5 remain, too few, so a video is offered; from 300
    /// there are 200 left and the button stays on coins.
    /// </summary>
    [Theory]
    [InlineData(105, true)]
    [InlineData(300, false)]
    public void ACoinPurchaseThatLeavesTooFewCoinsForTheNextLevelTurnsIntoAFreeOffer(long coins, bool offered)
    {
        Register(s => s.freeUpgradeAfterUpgrading = true);
        Bank.AddMoney(coins);
        UpgradeButton button = Button();

        button.OnPressed();

        Assert.Equal(offered ? UpgradeButton.CostType.VIDEO : UpgradeButton.CostType.MONEY, button.m_costType);
        Assert.Equal(coins - 100, Bank.Money);
    }

    /// <summary>
    /// The braces are unclosed, hold no number, or name a second argument where only the level is
    /// supplied. Formatting such text would throw, so it is shown raw.
    /// </summary>
    [Theory]
    [InlineData("Level {")]
    [InlineData("Level {0")]
    [InlineData("Level {x}")]
    [InlineData("Level {1}")]
    public void ALocalisedLevelTextWithABrokenPlaceholderIsShownAsItStands(string broken)
    {
        m_kit.Texts.Table[UpgradeButton.LEVEL_STRING_KEY] = broken;
        Register();
        Upgrades.Configure(true);

        UpgradeButton button = Button();
        button.UpdateUI();

        Assert.Equal(broken, button.m_level!.text);
        Assert.DoesNotContain(m_kit.Host.LogLines, line => line.Level == LogLevel.Error);
        // The text is refreshed again by UpdateUI, yet the problem is logged once.
        Assert.Single(m_kit.Host.LogLines, line => line.Message.Contains(UpgradeButton.LEVEL_STRING_KEY, StringComparison.Ordinal));
    }

    [Fact]
    public void AtTheVisibleCapTheButtonReadsMaxChargesNothingAndOffersNoVideo()
    {
        Register(s =>
        {
            s.levelCapSettings = new GameSettings.UpgradeSettings.LevelCapSettings { isCapped = true, maxLevel = 4 };
            s.freeUpgradeAfterUpgrading = true;
            s.cost!.numberOfUpgradesUnaffordableBeforeFreeOffer = 1;
        }, level: 3);
        // With no coins and a threshold of 1, the very first start already offers the video. This
        // button is kept to test an offer that outlives the cap.
        UpgradeButton unaffordable = Button();
        Assert.Equal(UpgradeButton.CostType.VIDEO, unaffordable.m_costType);
        // Level 3 costs 100 + 3 × 10 = 130, so 5 coins remain after the purchase. That would
        // normally bring a free offer, but the cap of 4 has been reached.
        Bank.AddMoney(135);
        UpgradeButton button = Button();
        Assert.Equal("Level 4", button.m_level!.text);

        button.OnPressed();
        Assert.Equal(UpgradeButton.CostType.MONEY, button.m_costType);
        Assert.Equal(("Max", "Max", false), (button.m_level.text, button.m_cost!.text, button.m_button!.interactable));
        Bank.AddMoney(1000);
        button.OnPressed();
        unaffordable.OnVideoSuccess();

        // Neither the second press nor the video from the older offer goes past level 4, and the 5
        // + 1000 coins are untouched.
        Assert.Equal((4, 1005L), (Upgrades.GetLevel(NAME), Bank.Money));
        Assert.Equal(UpgradeButton.CostType.MONEY, unaffordable.m_costType);
        Assert.False(Hint(button));
    }
}
