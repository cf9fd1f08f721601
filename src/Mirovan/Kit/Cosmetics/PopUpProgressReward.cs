using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLCore.UI;

namespace VLGameplay;

/// <summary>
/// Offers the next cosmetic to win: its picture and its progress bar (<see cref="ProgressRewardItem"/>), filled
/// by this offer's increase. At 100 the cosmetic is won, at once or for a rewarded video with a decline button
/// shown after a delay; below 100 the popup closes by itself after a pause. The caller hears the outcome
/// exactly once, also when the back button closes the popup (then as still in progress).
/// </summary>
public class PopUpProgressReward : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpProgressReward";
    public const float CONTINUE_DELAY = 2.0f;
    public const string EVENT_NAME = "progress_reward";

    private static bool s_isShowing;

    /// <summary>The progress bar.</summary>
    public ProgressRewardItem? m_progressRewardItem;

    /// <summary>The button that offers the rewarded video, hidden until the bar is full.</summary>
    public GameObject? m_rewardedVideoButton;

    /// <summary>The decline button, hidden until its delay has passed.</summary>
    public GameObject? m_noThanksButton;

    /// <summary>The picture of the cosmetic to win; optional.</summary>
    public Image? m_iconImage;

    /// <summary>Client id of the cosmetic whose bar was filled.</summary>
    public string m_unlockClientID = string.Empty;

    private Action<ProgressRewardManager.Result>? m_levelCompleteCallback;
    private bool m_answered;
    private bool m_flowComplete;

    static PopUpProgressReward()
    {
        StaticState.Register(() => s_isShowing = false);
    }

    public static bool IsShowing => s_isShowing;

    private static VLGameSettings.GameSettings.GameSettings.ProgressRewardSettings Settings =>
        Velmora.GetGameSettings()?.gameplaySettings?.progressRewardSettings ?? new VLGameSettings.GameSettings.GameSettings.ProgressRewardSettings();

    /// <summary>
    /// Shows the next cosmetic to win and starts filling its bar by the increase of offer
    /// <paramref name="offerIndex"/>. With no cosmetic left to win, or no bar in the popup, it closes at once
    /// as not shown.
    /// </summary>
    public void Config(int offerIndex, Action<ProgressRewardManager.Result>? callback = null)
    {
        m_levelCompleteCallback = callback;
        Action? closed = m_closedcallback;
        m_closedcallback = () =>
        {
            Answer(ProgressRewardManager.Result.RewardInProgress);
            closed?.Invoke();
        };
        m_rewardedVideoButton?.SetActive(false);
        m_noThanksButton?.SetActive(false);
        if (m_progressRewardItem == null || !m_progressRewardItem.IsAlive)
        {
            Log.Error($"\"{name}\" has no progress bar; the progress reward is not offered");
            CloseAndTryCallback(ProgressRewardManager.Result.PopupNotShown);
            return;
        }

        m_progressRewardItem.Config(offerIndex, this);
        s_isShowing = true;
        if (m_progressRewardItem.m_cosmeticData == null)
        {
            CloseAndTryCallback(ProgressRewardManager.Result.PopupNotShown);
            return;
        }

        if (m_iconImage != null)
        {
            m_iconImage.sprite = CosmeticManager.Instance?.GetNextUnlock(false)?.displayImage;
        }
    }

    /// <summary>Remembers the cosmetic whose bar was filled.</summary>
    public void SetUnlockID(string clientID) => m_unlockClientID = clientID ?? string.Empty;

    /// <summary>
    /// The bar has ended its fill: a full bar offers the cosmetic (for a video, or at once), a bar short of
    /// 100 closes the popup after a pause. Only the first call counts.
    /// </summary>
    public virtual void ProgressFlowComplete(bool unlocked)
    {
        if (m_flowComplete || m_answered)
        {
            return;
        }

        m_flowComplete = true;
        StartRoutine(unlocked ? UnlockedFlow() : StillLockedFlow());
    }

    /// <summary>The video button: the cosmetic is won for a finished rewarded video.</summary>
    public virtual void OnRewardVideoClicked() =>
        Velmora.ShowRewardAd(Settings.adLocation ?? string.Empty, OnRewardVideoComplete);

    public void OnRewardVideoComplete() => AwardCosmetic(true);

    /// <summary>The decline button: the cosmetic is turned down and its progress starts again at 0.</summary>
    public virtual void OnNoThanksPressed()
    {
        SendOrvalisEvent(false);
        CosmeticManager.Instance?.SkipItemWithClientID(m_unlockClientID);
        ProgressRewardManager.SetNewProgressForClientID(m_unlockClientID, 0f);
        CloseAndTryCallback(ProgressRewardManager.Result.RewardRejected);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        s_isShowing = false;
    }

    private IEnumerator UnlockedFlow()
    {
        m_rewardedVideoButton?.SetActive(true);
        Velmora.IncreaseRewardAdOfferedCount();
        ProgressRewardManager.SendItemAtTargetPercent(m_unlockClientID);
        if (!Settings.useRewardAd)
        {
            m_rewardedVideoButton?.SetActive(false);
            AwardCosmetic(false);
            yield break;
        }

        yield return new WaitForSeconds(Settings.timeBeforeNoThanksShown / 1000f);
        m_noThanksButton?.SetActive(true);
    }

    private IEnumerator StillLockedFlow()
    {
        // No wait set (or a negative one) takes the standard pause, so the player still sees the bar.
        float wait = Settings.stillLockedContinueTime / 1000f;
        yield return new WaitForSeconds(wait > 0f ? wait : CONTINUE_DELAY);
        CloseAndTryCallback(ProgressRewardManager.Result.RewardInProgress);
    }
    private void AwardCosmetic(bool rewardAd)
    {
        if (!string.IsNullOrEmpty(m_unlockClientID))
        {
            CosmeticManager.Instance?.UnlockItemWithClientID(m_unlockClientID, true);
            Corvane.Analytics?.SendEvent(EVENT_NAME,
                [new Mirovan.Analytics.AnalyticsHandler.Param("cosmetic_id", m_unlockClientID), new Mirovan.Analytics.AnalyticsHandler.Param("reward_used", rewardAd)]);
        }

        SendOrvalisEvent(true);
        CloseAndTryCallback(ProgressRewardManager.Result.AdRewardShown);
    }

    private void SendOrvalisEvent(bool unlocked) =>
        Corvane.Analytics?.AddEvent(new Mirovan.Analytics.GameItemSchema(m_unlockClientID, unlocked ? 1 : 0, EVENT_NAME));

    private void CloseAndTryCallback(ProgressRewardManager.Result result)
    {
        Answer(result);
        Close();
    }

    private void Answer(ProgressRewardManager.Result result)
    {
        if (m_answered)
        {
            return;
        }

        m_answered = true;
        m_levelCompleteCallback?.Invoke(result);
    }
}
