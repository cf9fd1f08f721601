/*
 * Drives the progress-reward flow on a KitHost without booting the whole game. The constructor
 * registers the popup template, Setup supplies settings and a catalogue of A, B and C with A as
 * the default, and Flow asks ProgressRewardManager to run an offer. The manager's answers collect
 * in m_results, so a test can check both which result came and that it came once. Simulated time
 * is advanced by hand to land before or after the popup's delays.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLCore.UI;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Kit.Cosmetics;

[Collection("GameHost")]
public sealed class ProgressRewardTests : IDisposable
{
    private readonly KitHost m_kit = new();
    private readonly List<ProgressRewardManager.Result> m_results = [];
    private CosmeticManager m_cosmetics = null!;

    public ProgressRewardTests()
    {
        // The flow opens the popup from this template path, so the template must be registered
        // before a test calls Flow.
        Templates.Register(PopUpProgressReward.TEMPLATE_PATH, KitTemplates.BuildProgressRewardPopUp());
    }

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// Reads the current document on each call, so a test can adjust the settings after Setup and
    /// before the flow starts.
    /// </summary>
    private GameSettings.ProgressRewardSettings Rewards => m_kit.Document.gameplaySettings!.progressRewardSettings!;

    /// <summary>
    /// The default order leaves out A, which is owned from the start, so B is the first offer. The
    /// fill takes 1 second, the locked popup waits another 1.5, and the decline button's delay is
    /// 3.
    /// </summary>
    private void Setup(int[]? overrides = null, string[]? order = null)
    {
        m_kit.Document = new GameSettings
        {
            gameplaySettings = new GameSettings.GameplaySettings
            {
                cosmeticSettings = new GameSettings.CosmeticSettings { cosmeticUnlockOrder = order ?? ["B", "C"] },
                progressRewardSettings = new GameSettings.ProgressRewardSettings
                {
                    isEnabled = true,
                    progressTowardsRewardDefault = 30,
                    progressTowardsRewardOverride = overrides,
                    fillLerpTime = 1000,
                    stillLockedContinueTime = 1500,
                    timeBeforeNoThanksShown = 3000,
                },
            },
        };
        m_cosmetics = new GameObject("Cosmetics").AddComponent<CosmeticManager>();
        m_cosmetics.m_cosmetics = [.. new[] { "A", "B", "C" }.Select(id => new CosmeticData { clientID = id })];
        m_cosmetics.m_defaultCosmetic = m_cosmetics.m_cosmetics[0];
        m_kit.Host.Step();
    }

    private void Flow() => ProgressRewardManager.Instance!.TryDoUnlockFlow(0, m_results.Add);

    /// <summary>
    /// The overrides are 10, -1 and 30. Offer 1 finds the negative entry and takes the default 20,
    /// and so do offers 3 and -1, which lie outside the array.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 30)]
    [InlineData(3, 20)]
    [InlineData(-1, 20)]
    public void EachOfferAddsItsOverrideOrTheDefault(int offer, int increase)
    {
        Setup([10, -1, 30]);
        Rewards.progressTowardsRewardDefault = 20;

        Assert.Equal(increase, ProgressRewardManager.GetRewardIncreaseForLevel(offer));
    }

    [Fact]
    public void ABarThatStaysBelowTheTargetIsSavedAndClosesAsStillInProgress()
    {
        Setup();
        // 60 plus 30 gives 90. The fill and the locked wait take 2.5 seconds together, so the
        // popup is still open after 2 seconds and closed after 4.
        ProgressRewardManager.SetNewProgressForClientID("B", 60f);

        Flow();
        m_kit.Host.RunFor(2f);
        Assert.True(PopUpProgressReward.IsShowing);
        m_kit.Host.RunFor(2f);

        Assert.Equal([ProgressRewardManager.Result.RewardInProgress], m_results);
        Assert.Equal(90f, ProgressRewardManager.GetRewardProgressFromClientID("B"));
        Assert.False(PopUpProgressReward.IsShowing);
    }

    [Fact]
    public void ProgressThatReaches100CapsThereAndAwardsTheCosmeticAtOnceWithoutAVideo()
    {
        Setup();
        // 80 plus 30 would be 110 and is capped at 100. With no video configured the award needs
        // no button press, yet the result is still AdRewardShown; the analytics event tells the
        // cases apart by reward_used being false.
        ProgressRewardManager.SetNewProgressForClientID("B", 80f);

        Flow();
        m_kit.Host.RunFor(3f);

        Assert.Equal([ProgressRewardManager.Result.AdRewardShown], m_results);
        Assert.Equal(100f, ProgressRewardManager.GetRewardProgressFromClientID("B"));
        Assert.Equal("B", m_cosmetics.GetClientIDOfCurrentCosmetic());
        (string _, Mirovan.Analytics.AnalyticsHandler.Param[] parameters) = Assert.Single(m_kit.Analytics.Events, e => e.Name == PopUpProgressReward.EVENT_NAME);
        Assert.Equal([("cosmetic_id", (object)"B"), ("reward_used", false)], parameters.Select(p => (p.name, p.value)));
    }

    [Fact]
    public void WithAVideoTheDeclineButtonShowsAfterItsDelayAndDecliningTurnsTheCosmeticDown()
    {
        Setup();
        Rewards.useRewardAd = true;
        ProgressRewardManager.SetNewProgressForClientID("B", 90f);
        Flow();
        PopUpProgressReward popUp = EngineObject.FindObjectOfType<PopUpProgressReward>()!;
        // The fill has ended by 2.5 seconds, but the 3-second delay has not, so the video button
        // is visible without the decline button.
        m_kit.Host.RunFor(2.5f);
        Assert.True(popUp.m_rewardedVideoButton!.activeSelf);
        Assert.False(popUp.m_noThanksButton!.activeSelf);

        // The unlocked flow, and with it the decline button's delay, starts once the bar's unlocked state has played.
        m_kit.Host.RunFor(2.5f + KitTemplates.PROGRESS_ITEM_ANIMATION_SECONDS);
        Assert.True(popUp.m_noThanksButton.activeSelf);

        popUp.OnNoThanksPressed();

        // Declining records the cosmetic as skipped and sets its full bar back to 0, so a later
        // offer starts from nothing.
        Assert.Equal([ProgressRewardManager.Result.RewardRejected], m_results);
        Assert.True(m_cosmetics.HasSkippedCosmetic("B"));
        Assert.Equal(0f, ProgressRewardManager.GetRewardProgressFromClientID("B"));
    }

    [Fact]
    public void TheBackButtonAnswersTheCallerOnceAndAFlowWhileOpenIsIgnored()
    {
        Setup();
        Flow();
        // The second call finds the popup open and adds no result of its own.
        Flow();

        CoreEvents.SendSystemBackPressedEvent();
        // Five seconds outlast the fill and the locked wait, so a timer still running after the
        // back press would show up as a second result.
        m_kit.Host.RunFor(5f);

        Assert.Equal([ProgressRewardManager.Result.RewardInProgress], m_results);
    }

    /// <summary>
    /// In the first row the order holds just the owned A. In the second B and C are both free, but
    /// the saved index 2 lies past the end of the order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A" }, 0)]
    [InlineData(new[] { "B", "C" }, 2)]
    public void WithNothingLeftToWinThePopupIsNotShown(string[] order, int unlockIndex)
    {
        Setup(order: order);
        m_kit.SaveData.SetInt(CosmeticManager.COSMETIC_UNLOCK_INDEX_KEY, null, unlockIndex);

        Flow();

        Assert.Equal([ProgressRewardManager.Result.PopupNotShown], m_results);
        Assert.False(PopUpProgressReward.IsShowing);
    }

    /// <summary>
    /// Both halves go to the even neighbour: 42.5 shows 42% and 43.5 shows 44%. The fill amounts
    /// use the unrounded progress, so 42.5 fills the bar to 0.425.
    /// </summary>
    [Theory]
    [InlineData(42.5f, "42%", 0.425f)]
    [InlineData(43.5f, "44%", 0.435f)]
    [InlineData(100f, "100%", 1f)]
    public void TheBarShowsItsProgressRoundedHalfToEvenAndCoversWhatIsStillMissing(float progress, string text, float fill)
    {
        ProgressRewardItem item = KitTemplates.BuildProgressRewardPopUp().GetComponentInChildren<ProgressRewardItem>(true)!;

        item.UpdateDisplay(progress);

        Assert.Equal(text, item.m_progressDisplayText!.text);
        Assert.Equal(fill, item.m_fillImageBar!.fillAmount, 5);
        Assert.Equal(1f - fill, item.m_fillImageDisplay!.fillAmount, 5);
    }

    [Fact]
    public void APopupWithoutAProgressBarIsLoggedAndAnsweredAsNotShown()
    {
        Setup();
        GameObject template = KitTemplates.BuildProgressRewardPopUp();
        template.GetComponent<PopUpProgressReward>()!.m_progressRewardItem = null;

        // The popup is opened and configured directly, because the manager would use the
        // registered template, which still has its bar. Config must answer the caller even when it
        // cannot run, or the caller would wait for a result that never comes.
        PopUpBase.ShowPopup<PopUpProgressReward>(template, null)!.Config(0, m_results.Add);
        m_kit.Host.RunFor(1f);

        Assert.Equal([ProgressRewardManager.Result.PopupNotShown], m_results);
        Assert.False(PopUpProgressReward.IsShowing);
        Assert.Null(EngineObject.FindObjectOfType<PopUpProgressReward>());
        Assert.True(m_kit.Logged(LogLevel.Error, "has no progress bar"));
    }
}
