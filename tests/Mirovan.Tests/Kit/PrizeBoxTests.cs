/*
 * Runs the prize box feature end to end: keys earned by level, the popup with nine chests,
 * rewarded videos that refill the keys, and the payout on closing. Setup writes a complete
 * settings document and three cosmetics, and each test then changes the settings or saved counters
 * it cares about before opening the box. Open starts the flow through the prize manager,
 * OpenChests presses cells and lets animations finish, and WatchVideo completes an ad request held
 * by the fake ads class. Results are read back from the bank, the saved counters, the logged
 * analytics events, the recorded close events and a callback count.
 */
using Mirovan.Analytics;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLAds.Ads;
using VLCore.Events;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Kit;

/// <summary>
/// The tests go through static state such as PrizeManager.Instance, SimpleBank.Instance and
/// Velmora, so they share a collection with the other host tests and do not run beside them.
/// </summary>
[Collection("GameHost")]
public sealed class PrizeBoxTests : IDisposable
{
    private const string AD_LOCATION = "prize_box_keys";

    private readonly KitHost m_kit = new();
    /// <summary>
    /// One entry per close event, so a test can check both what was paid and that the box closed
    /// exactly once.
    /// </summary>
    private readonly List<(bool Cosmetic, long Coins)> m_closed = [];
    private readonly VideoAds m_ads;
    private CosmeticManager m_cosmetics = null!;
    /// <summary>
    /// Counts runs of the continue callback passed to TryDoUnlockFlow; it starts at 0 for each test
    /// because xUnit creates a new instance.
    /// </summary>
    private int m_callbacks;

    public PrizeBoxTests()
    {
        // The templates and the ads object are put in place before any box opens, since the popup
        // and its video button depend on them.
        KitTemplates.Register();
        m_ads = new GameObject("Ads").AddComponent<VideoAds>();
        Corvane.InitialiseAdsCorvane(m_ads);
        PopUpPrizeBox.PopUpClosed += (cosmetic, coins) => m_closed.Add((cosmetic, coins));
        Setup();
    }

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// Reads through the current document on each use, so a test can alter a setting after Setup
    /// and the next manager call sees it.
    /// </summary>
    private GameSettings.PrizeBoxSettings Box => m_kit.Document.gameplaySettings!.prizeBoxSettings!;

    private static PrizeManager Prizes => PrizeManager.Instance!;

    private static int Saved(string key) => Velmora.GetInt(key, 0);

    private void Setup()
    {
        // The defaults give a box of coins only: slot -1 matches no chest, and a forced cosmetic
        // is 100 boxes away. Tests that want a cosmetic chest override cosmeticUnlockOrder or
        // forceCosmeticAfterX before calling Open.
        m_kit.Document = new GameSettings
        {
            gameplaySettings = new GameSettings.GameplaySettings
            {
                cosmeticSettings = new GameSettings.CosmeticSettings { cosmeticUnlockOrder = ["B", "C"] },
                prizeBoxSettings = new GameSettings.PrizeBoxSettings
                {
                    enabled = true,
                    giveKeyEveryX = 3,
                    prizeOrder = [10, 20, 30, 40, 50],
                    repeatLastXPrizeOrder = 2,
                    prizeOrderScalar = 1f,
                    cosmeticUnlockOrder = [-1],
                    repeatLastCosmeticUnlockOrder = 1,
                    forceCosmeticAfterX = 100,
                    adLocation = AD_LOCATION,
                    timeBeforeNoThanksAppears = 1500,
                },
            },
        };
        m_cosmetics = new GameObject("Cosmetics").AddComponent<CosmeticManager>();
        // Cosmetic A is the default and is absent from the unlock order, so B is the first one
        // that can be won and C the next.
        m_cosmetics.m_cosmetics = [.. new[] { "A", "B", "C" }.Select(id => new CosmeticData { clientID = id, localKey = "Skin." + id, displayImage = Sprite.Create(new Texture2D(4, 4, id)) })];
        m_cosmetics.m_defaultCosmetic = m_cosmetics.m_cosmetics[0];
        m_kit.Host.Step();
    }

    /// <summary>
    /// Overwrites the stored key count, so keys must be at least KEYS_NEEDED_FOR_UNLOCK or the
    /// assertion on the flow fails. Settings and counters have to be set before this call, because
    /// the prizes are worked out for the box being opened.
    /// </summary>
    private PopUpPrizeBox Open(int keys = PrizeManager.KEYS_NEEDED_FOR_UNLOCK)
    {
        Velmora.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, keys);
        Assert.True(Prizes.TryDoUnlockFlow(() => m_callbacks++));
        m_kit.Host.Step();
        return UnityFind<PopUpPrizeBox>();
    }

    /// <summary>
    /// Throws when nothing is found, so a missing popup fails with its type name rather than as a
    /// null reference later in the test.
    /// </summary>
    private static T UnityFind<T>()
        where T : Component => EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is showing");

    /// <summary>Presses the next closed chests, in grid order, and waits for their opening animations.</summary>
    private void OpenChests(PopUpPrizeBox box, int count)
    {
        // ToList fixes the choice before the first press, since pressing changes m_isOpen. The
        // count is only how many presses are tried: a press without a key left opens nothing.
        foreach (PrizeBoxCell cell in box.Cells.Where(c => !c.m_isOpen).Take(count).ToList())
        {
            cell.GetComponent<Button>()!.Press();
        }

        m_kit.Host.RunFor(KitTemplates.PRIZE_ANIMATION_SECONDS + 0.1f);
    }

    /// <summary>
    /// Needs the keys to be used up first, because only then does the more-keys button appear. The
    /// press adds a request to the fake ads, and calling its callback with Finished stands for a
    /// video watched to the end.
    /// </summary>
    private void WatchVideo(PopUpPrizeBox box)
    {
        m_kit.Await("the more-keys button", 5f, () => box.m_moreKeys!.activeSelf);
        box.m_moreKeys!.GetComponent<Button>()!.Press();
        (string location, Action<AdsManager.VideoResult>? finished) = m_ads.Requests[^1];
        Assert.Equal(AD_LOCATION, location);
        finished!(AdsManager.VideoResult.Finished);
    }

    [Theory]
    [InlineData(3, true, new[] { 3, 6, 9, -3 }, new[] { 0, 1, 4, 10 })]
    [InlineData(3, false, new int[0], new[] { 3, 6, 9 })]
    [InlineData(0, true, new int[0], new[] { 0, 1, 3, 6 })]
    [InlineData(-1, true, new[] { 1, 2, 7 }, new[] { 0 })]
    [InlineData(-4, true, new[] { 4, 8 }, new[] { 0, 2, 6 })]
    public void LevelsThatAreMultiplesOfTheSettingGiveKeys(int everyX, bool enabled, int[] giving, int[] notGiving)
    {
        // A level gives a key when it is a non-zero multiple of the setting, whatever the signs:
        // with -4, levels 4 and 8 give and 6 does not. Level 0 gives none, and a setting of 0
        // turns keys off without a division error.
        Box.giveKeyEveryX = everyX;
        Box.enabled = enabled;

        Assert.All(giving, level => Assert.True(Prizes.TryGiveKey(level), $"level {level}"));
        Assert.All(notGiving, level => Assert.False(Prizes.TryGiveKey(level), $"level {level}"));

        // Each successful call stores exactly one key, and refused calls store none.
        Assert.Equal(giving.Length, Prizes.GetKeyCount());
    }

    [Fact]
    public void TwoKeysContinueAtOnceThreeOpenTheBox()
    {
        // One key short, the flow returns false and runs the callback immediately, so the game
        // carries on without a box.
        Velmora.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, 2);
        Assert.False(Prizes.TryDoUnlockFlow(() => m_callbacks++));
        Assert.Equal(1, m_callbacks);
        Assert.False(PopUpPrizeBox.IsShowing());

        PopUpPrizeBox box = Open(4);

        Assert.True(PopUpPrizeBox.IsShowing());
        // Still 1, because once a box opens the callback is held back until it closes.
        Assert.Equal(1, m_callbacks);
        Assert.Equal(9, box.Cells.Count);
        Assert.Equal(3, box.Keys.Count);
        Assert.False(box.m_closeButton!.activeSelf);
        Assert.False(box.m_moreKeys!.activeSelf);
        // A second request while the box is showing is refused without running its callback,
        // unlike the refusal for too few keys.
        Assert.False(Prizes.TryDoUnlockFlow(() => m_callbacks++));
        Assert.Equal(1, m_callbacks);
    }

    /// <summary>The nine prizes of a box: the order once, its last entries repeating, times the scalar and the visits plus one.</summary>
    [Theory]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 2, 1f, 0, 0, new[] { 10, 20, 30, 40, 50, 40, 50, 40, 50 })]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 2, 1f, 1, 0, new[] { 20, 40, 60, 80, 100, 80, 100, 80, 100 })]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 3, 1.5f, 0, 3, new[] { 60, 75, 45, 60, 75, 45, 60, 75, 45 })]
    [InlineData(new[] { 10, 20, 30 }, 0, 1f, 0, 0, new[] { 10, 20, 30, 30, 30, 30, 30, 30, 30 })]
    [InlineData(new[] { 10, 20, 30 }, 9, 1f, 0, 1, new[] { 20, 30, 10, 20, 30, 10, 20, 30, 10 })]
    [InlineData(new[] { 10, 30 }, 1, 0.25f, 0, 0, new[] { 2, 8, 8, 8, 8, 8, 8, 8, 8 })]
    [InlineData(new[] { 7 }, 1, 1f, 2, 1000, new[] { 21, 21, 21, 21, 21, 21, 21, 21, 21 })]
    public void ThePrizesRunAlongTheOrderScaledByTheVisits(int[] order, int repeat, float scalar, int visits, int start, int[] prizes)
    {
        // Past the end of the order, the index cycles through the last repeat entries: five prizes
        // with repeat 2 go on 40, 50, 40, 50. The repeat count is kept between 1 and the order's
        // length, so 0 repeats the last prize and 9 of 3 repeats all three. Halves round to the
        // even number: 10 × 0.25 = 2.5 gives 2, while 30 × 0.25 = 7.5 gives 8.
        Box.prizeOrder = order;
        Box.repeatLastXPrizeOrder = repeat;
        Box.prizeOrderScalar = scalar;
        // The multiplier is visits plus one, so 7 with two visits pays 21 for each chest, even
        // from a start index of 1000.
        Velmora.SetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN, visits);
        Velmora.SetInt(BucketGameplaySubmodule.PRIZE_BOX_CURRENT_INDEX, start);

        Assert.Equal(prizes, Prizes.GetNextUnlocks());
    }

    [Fact]
    public void ClosingAfterThreeChestsPaysTheCoinsAndStartsTheNextBoxAtTheFirstUnopenedPrize()
    {
        // Five keys are stored, but the box grants only three, so the fourth press below leaves
        // its chest closed.
        PopUpPrizeBox box = Open(5);
        OpenChests(box, 4);
        Assert.Equal(3, box.Cells.Count(c => c.m_isOpen));
        Assert.Equal("10", box.Cells[0].m_prizeAmount!.text);
        m_kit.Await("the close button", 5f, () => box.m_closeButton!.activeSelf);
        Assert.True(box.m_moreKeys!.activeSelf);

        box.m_closeButton!.GetComponent<Button>()!.Press();
        m_kit.Await("the box to close", 2f, () => !PopUpPrizeBox.IsShowing());

        // The first three prizes, 10 + 20 + 30, reach the bank only through the close.
        Assert.Equal(60, SimpleBank.Instance!.Money);
        // The index moves on by the three opened chests, both visit counters rise because no
        // cosmetic was won, and the keys drop to 0, so the two beyond three are not carried over.
        Assert.Equal((3, 1, 1, 0), (Saved(BucketGameplaySubmodule.PRIZE_BOX_CURRENT_INDEX), Saved(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN),
            Saved(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC), Saved(BucketGameplaySubmodule.PRIZE_BOX_KEYS)));
        Assert.Equal([(false, 60L)], m_closed);
        Assert.Equal(1, m_callbacks);
        (string _, AnalyticsHandler.Param[] parameters) = Assert.Single(m_kit.Analytics.Events, e => e.Name == PopUpPrizeBox.EVENT_NAME);
        // Attempts counts rounds of keys: 1 with no video watched. An empty cosmetic id is sent
        // when none was won.
        Assert.Equal([("attempts", (object)1), ("currency_earned", 60), ("cosmetic_id", string.Empty)], parameters.Select(p => (p.name, p.value)));

        // The next box starts at index 3 with one visit behind it, so 40 and 50 are doubled to 80
        // and 100 and then repeat.
        Assert.Equal([80, 100, 80, 100, 80, 100, 80, 100, 80], Prizes.GetNextUnlocks());
    }

    [Fact]
    public void TwoVideosOpenAllNineChestsAndTheBoxThenClosesByItself()
    {
        PopUpPrizeBox box = Open();
        OpenChests(box, 3);
        WatchVideo(box);
        // A finished video starts a fresh round: the close button is hidden again and all the key
        // icons are back.
        Assert.False(box.m_closeButton!.activeSelf);
        Assert.All(box.Keys, key => Assert.True(key.gameObject.activeSelf));
        OpenChests(box, 3);
        WatchVideo(box);
        OpenChests(box, 3);

        // Stops just short of the delay to show that the box waits before closing. No more-keys
        // button is offered, since all nine chests are open.
        m_kit.Host.RunFor(PopUpPrizeBox.CLOSE_DELAY - 0.3f);
        Assert.True(PopUpPrizeBox.IsShowing());
        Assert.False(box.m_moreKeys!.activeSelf);
        m_kit.Await("the box to close by itself", 1f, () => !PopUpPrizeBox.IsShowing());

        Assert.Equal(2, m_ads.Requests.Count);
        // The full run of prizes: 10 + 20 + 30 + 40 + 50 + 40 + 50 + 40 + 50 = 330.
        Assert.Equal(330, SimpleBank.Instance!.Money);
        Assert.Equal(9, Saved(BucketGameplaySubmodule.PRIZE_BOX_CURRENT_INDEX));
        (string _, AnalyticsHandler.Param[] parameters) = Assert.Single(m_kit.Analytics.Events, e => e.Name == PopUpPrizeBox.EVENT_NAME);
        Assert.Equal(3, parameters[0].value);
    }

    [Fact]
    public void AFailedVideoOnlyShowsTheCloseButton()
    {
        PopUpPrizeBox box = Open();
        OpenChests(box, 3);
        m_kit.Await("the more-keys button", 5f, () => box.m_moreKeys!.activeSelf);

        box.m_moreKeys!.GetComponent<Button>()!.Press();
        // Any player who skips the video gets no keys but must still be able to leave, so the
        // close button appears at once while the video offer stays for another try.
        m_ads.Requests[^1].Finished!(AdsManager.VideoResult.Skipped);

        Assert.True(box.m_closeButton!.activeSelf);
        Assert.True(box.m_moreKeys.activeSelf);
        // KeyIndex is -1 when no key is left, and that state is what keeps further chests shut.
        Assert.Equal(-1, box.KeyIndex);
        Assert.False(box.CanOpenMore());
    }

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(3, 2, 0)]
    public void ThePlannedOrForcedChestHoldsTheCosmeticAndNoOtherDoes(int slot, int boxesWithout, int cosmeticChest)
    {
        // The slot is a zero-based chest index. In the third case two boxes without a cosmetic
        // reach the limit of 2, so the cosmetic is forced into chest 0 and the planned slot 3 pays
        // coins.
        Box.cosmeticUnlockOrder = [slot];
        Box.forceCosmeticAfterX = 2;
        Velmora.SetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC, boxesWithout);
        PopUpPrizeBox box = Open();

        OpenChests(box, 3);
        WatchVideo(box);
        OpenChests(box, 3);
        PrizeBoxCell won = box.Cells[cosmeticChest];
        // A prize value of -1 marks the cosmetic chest; coin chests hold their amount. Six chests
        // are opened so that slot 3 is covered too.
        Assert.Equal(-1, won.m_prizeValue);
        Assert.Single(box.Cells, c => c.m_prizeValue < 0);
        Assert.NotNull(UnityFind<PopUpCosmeticUnlock>());
        // Shown by hand so the test need not wait for the button's own timing.
        box.m_closeButton!.SetActive(true);
        box.m_closeButton.GetComponent<Button>()!.Press();
        m_kit.Await("the box to close", 3f, () => !PopUpPrizeBox.IsShowing());

        // The cosmetic takes the place of its chest's coins and does not shift the others: the six
        // prizes add up to 190, so chest 1 leaves 170 and chest 0 leaves 180.
        int coins = new[] { 10, 20, 30, 40, 50, 40 }.Where((_, i) => i != cosmeticChest).Sum();
        Assert.Equal(coins, SimpleBank.Instance!.Money);
        Assert.Equal([(true, (long)coins)], m_closed);
        // Closing the box is what unlocks the cosmetic and makes it the current one, and it resets
        // the count of boxes without one.
        Assert.True(m_cosmetics.HasUnlockedCosmetic("B"));
        Assert.Equal("B", m_cosmetics.GetClientIDOfCurrentCosmetic());
        Assert.Equal(0, Saved(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC));
        AnalyticsHandler.Param[] parameters = Assert.Single(m_kit.Analytics.Events, e => e.Name == PopUpPrizeBox.EVENT_NAME).Parameters;
        Assert.Equal([2, coins, "B"], parameters.Select(p => p.value));
    }

    [Fact]
    public void TheWonCosmeticPopupShowsItAndClosesByItselfWithoutUnlockingIt()
    {
        // The popup looks up the cosmetic's localKey in this table, so the displayed name proves
        // that the text was translated and not the key shown.
        m_kit.Texts.Table["Skin.B"] = "Blue rocket";
        Box.cosmeticUnlockOrder = [0];
        PopUpPrizeBox box = Open();
        OpenChests(box, 1);

        PopUpCosmeticUnlock popUp = UnityFind<PopUpCosmeticUnlock>();
        Assert.Equal("Blue rocket", popUp.m_displayName!.text);
        Assert.Same(m_cosmetics.GetCosmeticFromClientID("B").displayImage, popUp.m_displayImage!.sprite);
        Assert.Same(popUp.m_displayImage.sprite, box.Cells[0].m_prizeImage!.sprite);
        m_kit.Await("the cosmetic popup to close", PopUpCosmeticUnlock.CLOSED_DELAY + 1f, () => !popUp.IsAlive);

        // Winning only displays the cosmetic; it stays locked while the box is open, since the
        // unlock belongs to the box's close.
        Assert.False(m_cosmetics.HasUnlockedCosmetic("B"));
        Assert.True(PopUpPrizeBox.IsShowing());
    }

    [Fact]
    public void WithEveryCosmeticOwnedTheCosmeticChestPaysCoins()
    {
        Box.cosmeticUnlockOrder = [0];
        // B and C make up the entire unlock order, so owning both leaves nothing to win and chest
        // 0 falls back to its coin prize of 10.
        m_cosmetics.UnlockItemWithClientID("B", false);
        m_cosmetics.UnlockItemWithClientID("C", false);
        PopUpPrizeBox box = Open();

        OpenChests(box, 3);

        Assert.Equal([10, 20, 30], box.Cells.Take(3).Select(c => c.m_prizeValue));
        // PrizeMoney adds up the opened chests while the box is still showing, before anything is
        // paid.
        Assert.Equal(60, box.PrizeMoney);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void AnEmptyPrizeOrCosmeticOrderGivesNoBox(bool emptyPrizes, bool emptyCosmetics)
    {
        // Covers an empty prize array and a null cosmetic order, alone and together; either one is
        // enough to stop the box.
        Box.prizeOrder = emptyPrizes ? [] : Box.prizeOrder;
        Box.cosmeticUnlockOrder = emptyCosmetics ? null : Box.cosmeticUnlockOrder;
        Velmora.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, 3);

        Assert.False(Prizes.TryDoUnlockFlow(() => m_callbacks++));

        // A configuration error must not block the game or cost the player: the callback still
        // runs once, the error is logged and the three keys are kept.
        Assert.Equal(1, m_callbacks);
        Assert.False(PopUpPrizeBox.IsShowing());
        Assert.Null(EngineObject.FindObjectOfType<PopUpPrizeBox>());
        Assert.True(m_kit.Logged(LogLevel.Error, "no box opens"));
        Assert.Equal(3, Prizes.GetKeyCount());
    }

    [Fact]
    public void TheBackButtonDoesNotCloseTheBoxAndASecondCloseStepPaysNothing()
    {
        PopUpPrizeBox box = Open();
        OpenChests(box, 3);

        // The player has to leave through the box's own close step, so the system back event must
        // leave it showing.
        CoreEvents.SendSystemBackPressedEvent();
        m_kit.Host.RunFor(1f);
        Assert.True(PopUpPrizeBox.IsShowing());

        // Called directly, twice in a row, as a double press would do. Only the first call counts:
        // the bank gets 60 and not 120, and one visit and one close event are recorded.
        box.OnClosePrizePopUpPressed();
        box.OnClosePrizePopUpPressed();
        m_kit.Await("the box to close", 2f, () => !PopUpPrizeBox.IsShowing());

        Assert.Equal(60, SimpleBank.Instance!.Money);
        Assert.Equal(1, Saved(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN));
        Assert.Single(m_closed);
    }

    /// <summary>Hands every rewarded-video request to the test, which finishes it.</summary>
    private sealed class VideoAds : AdsManager
    {
        /// <summary>
        /// Kept in request order, so the last entry is the latest video asked for; the count also
        /// tells how many were requested.
        /// </summary>
        public List<(string Location, Action<VideoResult>? Finished)> Requests { get; } = [];

        public override void ShowRewardAdAd(string location, Action<VideoResult>? onFinish) => Requests.Add((location, onFinish));
    }
}
