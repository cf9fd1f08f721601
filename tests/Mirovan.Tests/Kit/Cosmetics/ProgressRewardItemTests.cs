/*
 * Plays a won run in the booted game and follows the progress-reward popup from opening to
 * closing. OfferOnEveryPlay narrows the settings to one cosmetic and fixed timings, the saved
 * progress decides whether the fill ends at 100, and the tests wait on conditions rather than
 * counting frames. A handler on the static ItemFillEndedEvent records the result and the haptic
 * count at that moment, which lets later checks single out what the end of the fill triggered.
 */
using Mirovan.Content;
using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using Mirovan.Game.Run;
using Mirovan.Tests.Game.Screens;
using VLGameplay;

namespace Mirovan.Tests.Kit.Cosmetics;

/// <summary>
/// The progress bar of the progress-reward popup as the booted game opens it after a won run: the picture of
/// the cosmetic to win, and what the end of the fill plays when the bar reaches 100 and when it stays short.
/// </summary>
[Collection("GameHost")]
public sealed class ProgressRewardItemTests : IDisposable
{
    /// <summary>Arrow angle of the dial's first stage.</summary>
    private const float DIAL_STAGE_0 = 45f;

    private const string TARGET_HIT_CLIP = "progress_reward_target_hit";

    private readonly BootedScreens m_game = new();
    private readonly List<(string ClientID, bool Unlocked)> m_fillsEnded = [];
    /// <summary>
    /// Holds the number of haptic pulses performed when the fill ended, or -1 while no fill has
    /// ended.
    /// </summary>
    private int m_pulsesAtFillEnd = -1;

    public ProgressRewardItemTests()
    {
        ProgressRewardManager.ItemFillEndedEvent += OnFillEnded;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep calling this instance after its game has
        // been disposed.
        ProgressRewardManager.ItemFillEndedEvent -= OnFillEnded;
        m_game.Dispose();
    }

    private static AndroidHapticFeedback PlayerView => VendorServices.current.hapticFeedback;

    /// <summary>
    /// Counts one-shot plays of the clip in the history of every audio source found, so it does not
    /// matter which source played it.
    /// </summary>
    private static int TargetHitsPlayed => EngineObject.FindObjectsOfType<AudioSource>()
        .Sum(source => source.history.Count(e => e.kind == AudioSourceEventKind.PlayOneShot && e.clip?.name == TARGET_HIT_CLIP));

    /// <summary>
    /// Each fill adds 30: 80 becomes 110 and is capped at 100, which unlocks, while 40 ends at 70
    /// and stays locked with no pulses and no sound.
    /// </summary>
    [Theory]
    [InlineData(80f, true, 100f, ProgressRewardItem.UNLOCKED_ANIM, ProgressRewardItem.UNLOCKED_HAPTIC_PULSES, 1)]
    [InlineData(40f, false, 70f, ProgressRewardItem.STILL_LOCKED_ANIM, 0, 0)]
    public void TheEndOfTheFillPlaysItsStateWithTheCosmeticsPictureShown(float saved, bool unlocks, float filled, string state, int burst, int sounds)
    {
        // Entry 0 is the default and already owned, so entry 1 is the first that can still be won.
        CosmeticData target = CosmeticManager.Instance!.GetAllCosmetics()[1];
        OfferOnEveryPlay(target.clientID);
        ProgressRewardManager.SetNewProgressForClientID(target.clientID, saved);

        BootedScreens.StopDialAt(m_game.EndRun(fellHeadquarters: true), DIAL_STAGE_0);
        m_game.Await(() => PopUpProgressReward.IsShowing, "the progress-reward popup", 3f);
        PopUpProgressReward popUp = EngineObject.FindObjectOfType<PopUpProgressReward>()!;
        ProgressRewardItem item = Assert.IsType<ProgressRewardItem>(popUp.m_progressRewardItem);
        Assert.NotNull(target.displayImage);
        Assert.Equal(CosmeticContent.DISPLAY_IMAGE_PREFIX + target.clientID, target.displayImage.name);
        Assert.Same(target.displayImage, popUp.m_iconImage!.sprite);
        Assert.Same(target.displayImage, item.m_displayImage!.sprite);
        Assert.Same(target, item.m_cosmeticData);
        // The bar still shows the saved value here; the new progress appears as the fill runs.
        Assert.Equal($"{saved}%", item.m_progressDisplayText!.text);

        m_game.Await(() => m_fillsEnded.Count > 0, "the end of the bar's fill", 3f);
        Assert.Equal([(target.clientID, unlocks)], m_fillsEnded);
        Assert.Equal(filled, ProgressRewardManager.GetRewardProgressFromClientID(target.clientID));
        Assert.Equal($"{filled}%", item.m_progressDisplayText.text);
        // The display image covers the missing part and the bar shows the reached part, so at 70
        // they are filled to 0.3 and 0.7.
        Assert.Equal(1f - (filled / 100f), item.m_fillImageDisplay!.fillAmount, 5);
        Assert.Equal(filled / 100f, item.m_fillImageBar!.fillAmount, 5);
        Assert.Equal(target.clientID, popUp.m_unlockClientID);
        m_game.Await(() => item.m_uiAnimator!.GetCurrentAnim() == state, $"the bar's \"{state}\" state", 0.25f);
        Assert.Equal(sounds, TargetHitsPlayed);

        // The cosmetic is won only once the unlocked state has played.
        Assert.False(CosmeticManager.Instance.HasUnlockedCosmetic(target.clientID));
        m_game.Await(() => !PopUpProgressReward.IsShowing, "the progress-reward popup to close", 3f);
        Assert.Equal(unlocks, CosmeticManager.Instance.HasUnlockedCosmetic(target.clientID));
        Assert.Equal(unlocks, CosmeticManager.Instance.GetClientIDOfCurrentCosmetic() == target.clientID);
        // Subtracting the count taken at the end of the fill leaves the pulses of the end state
        // and excludes those from the run or the dial.
        Assert.Equal(burst, PlayerView.performed.Count - m_pulsesAtFillEnd);
        Assert.Equal(sounds, TargetHitsPlayed);
    }

    [Fact]
    public void AnUnlockedStateTheBarCannotPlayStillLetsThePopupAwardTheCosmetic()
    {
        CosmeticData target = CosmeticManager.Instance!.GetAllCosmetics()[1];
        OfferOnEveryPlay(target.clientID);
        ProgressRewardManager.SetNewProgressForClientID(target.clientID, 90f);

        BootedScreens.StopDialAt(m_game.EndRun(fellHeadquarters: true), DIAL_STAGE_0);
        m_game.Await(() => PopUpProgressReward.IsShowing, "the progress-reward popup", 3f);
        ProgressRewardItem item = EngineObject.FindObjectOfType<ProgressRewardItem>()!;
        // With its unlocked state removed, the animator has nothing to play or to finish. The
        // popup must still go on, award the cosmetic and close; 90 plus 30 makes sure the bar
        // reaches 100.
        item.m_uiAnimator!.m_animStates.RemoveAll(s => s.animationName == ProgressRewardItem.UNLOCKED_ANIM);

        m_game.Await(() => !PopUpProgressReward.IsShowing, "the progress-reward popup to close", 3f);
        Assert.True(CosmeticManager.Instance.HasUnlockedCosmetic(target.clientID));
    }

    private static void OfferOnEveryPlay(string clientID)
    {
        // These are the live settings of the booted game, so they must be changed before the run
        // ends and the popup reads them. The order holds just the wanted id, which makes it the
        // next unlock, and a null override makes the increase the default 30.
        VLGameSettings.GameSettings.GameSettings.GameplaySettings gameplay = BootedScreens.Settings.gameplaySettings!;
        gameplay.showProgressRewardEveryX = 1;
        gameplay.cosmeticSettings!.cosmeticUnlockOrder = [clientID];
        VLGameSettings.GameSettings.GameSettings.ProgressRewardSettings rewards = gameplay.progressRewardSettings!;
        rewards.isEnabled = true;
        rewards.progressTowardsRewardDefault = 30;
        rewards.progressTowardsRewardOverride = null;
        rewards.fillLerpTime = 1000;
        rewards.useRewardAd = false;
        rewards.stillLockedContinueTime = 1500;
    }

    private void OnFillEnded(string clientID, bool unlocked)
    {
        m_fillsEnded.Add((clientID, unlocked));
        // The count is taken inside the event, before the unlocked state's pulses are performed,
        // so those pulses fall after it.
        m_pulsesAtFillEnd = PlayerView.performed.Count;
    }
}
