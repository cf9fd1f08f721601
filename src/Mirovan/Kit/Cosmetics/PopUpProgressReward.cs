using System.Collections;
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLCore.UI;
using VLHaptics.Haptics;

namespace VLGameplay;

/// <summary>
/// Fills the progress bar of the next cosmetic to win by this offer's increase. At 100 the cosmetic is
/// won, at once or for a rewarded video with a decline button shown after a delay; below 100 the popup
/// closes by itself after a pause. The caller hears the outcome exactly once, also when the back button
/// closes the popup (then as still in progress, with the saved progress untouched).
/// </summary>
public class PopUpProgressReward : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpProgressReward";
    public const float CONTINUE_DELAY = 2.0f;
    public const float LERP_WAIT = 0.5f;
    public const float HAPTICS_EVERY_X_SECONDS = 0.1f;
    public const string EVENT_NAME = "progress_reward";

    private static bool s_isShowing;

    public GameObject? m_rewardedVideoButton;
    public GameObject? m_noThanksButton;
    public Text? m_progressDisplayText;
    public Image? m_fillImageDisplay;
    public Image? m_fillImageBar;
    public string m_percentageFormat = "{0}%";
    public string m_unlockClientID = string.Empty;
    public CosmeticData? m_cosmeticData;
    public float m_currentProgress;
    public int m_levelForOverride;

    private Action<ProgressRewardManager.Result>? m_levelCompleteCallback;
    private bool m_answered;

    static PopUpProgressReward()
    {
        StaticState.Register(() => s_isShowing = false);
    }

    public static bool IsShowing => s_isShowing;

    private static VLGameSettings.GameSettings.GameSettings.ProgressRewardSettings Settings =>
        Velmora.GetGameSettings()?.gameplaySettings?.progressRewardSettings ?? new VLGameSettings.GameSettings.GameSettings.ProgressRewardSettings();

    /// <summary>Takes the next cosmetic to win and starts filling its bar by the increase of offer <paramref name="offerIndex"/>.</summary>
    public void Config(int offerIndex, Action<ProgressRewardManager.Result>? callback = null)
    {
        m_levelCompleteCallback = callback;
        m_levelForOverride = offerIndex;
        s_isShowing = true;
        Action? closed = m_closedcallback;
        m_closedcallback = () =>
        {
            Answer(ProgressRewardManager.Result.RewardInProgress);
            closed?.Invoke();
        };
        m_rewardedVideoButton?.SetActive(false);
        m_noThanksButton?.SetActive(false);
        TakeTarget();
        if (m_cosmeticData != null && m_currentProgress >= ProgressRewardManager.TARGET_PERCENT)
        {
            // A full bar whose reward was never taken is turned down; the next cosmetic is filled instead.
            CosmeticManager.Instance?.SkipItemWithClientID(m_cosmeticData.clientID);
            ProgressRewardManager.SetNewProgressForClientID(m_cosmeticData.clientID, 0f);
            TakeTarget();
        }

        if (m_cosmeticData == null)
        {
            CloseAndTryCallback(ProgressRewardManager.Result.PopupNotShown);
            return;
        }

        UpdateDisplay(m_currentProgress);
        StartRoutine(Fill());
    }

    /// <summary>Shows progress <paramref name="progress"/>: the text rounded half to even, and both fills.</summary>
    public void UpdateDisplay(float progress)
    {
        if (m_progressDisplayText != null)
        {
            m_progressDisplayText.text = string.Format(CultureInfo.CurrentCulture, m_percentageFormat, MathF.Round(progress, MidpointRounding.ToEven));
        }

        if (m_fillImageBar != null)
        {
            m_fillImageBar.fillAmount = progress / 100f;
        }

        if (m_fillImageDisplay != null)
        {
            m_fillImageDisplay.fillAmount = 1f - (progress / 100f);
        }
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

    private void TakeTarget()
    {
        m_cosmeticData = CosmeticManager.Instance?.GetNextUnlock(false);
        m_currentProgress = m_cosmeticData == null ? 0f : ProgressRewardManager.GetRewardProgressFromClientID(m_cosmeticData.clientID);
    }

    private IEnumerator Fill()
    {
        yield return new WaitForSeconds(LERP_WAIT);
        ProgressRewardManager.SendItemFillStartedEvent();
        float duration = Settings.fillLerpTime / 1000f;
        float start = m_currentProgress;
        float target = MathF.Min(start + ProgressRewardManager.GetRewardIncreaseForLevel(m_levelForOverride), ProgressRewardManager.TARGET_PERCENT);
        float elapsed = 0f;
        float nextHaptic = HAPTICS_EVERY_X_SECONDS;
        if (duration <= 0f)
        {
            m_currentProgress = target;
        }

        while (duration > 0f && elapsed < duration)
        {
            elapsed += Time.unscaledDeltaTime;
            m_currentProgress = start + ((target - start) * MathF.Min(elapsed / duration, 1f));
            UpdateDisplay(m_currentProgress);
            if (elapsed > nextHaptic)
            {
                Velmora.TriggerHaptics(HapticsManager.HapticType.MEDIUM);
                nextHaptic += HAPTICS_EVERY_X_SECONDS;
            }

            yield return null;
        }

        UpdateDisplay(m_currentProgress);
        string id = m_cosmeticData!.clientID;
        ProgressRewardManager.SetNewProgressForClientID(id, m_currentProgress);
        bool unlocked = ProgressRewardManager.HasProgressedEnoughToUnlock(id);
        ProgressRewardManager.SendItemFillEndedEvent(id, unlocked);
        m_unlockClientID = id;
        if (unlocked)
        {
            Velmora.TriggerHapticsBurst();
            yield return UnlockedFlow();
        }
        else
        {
            float wait = Settings.stillLockedContinueTime / 1000f;
            yield return new WaitForSeconds(wait > 0f ? wait : CONTINUE_DELAY);
            CloseAndTryCallback(ProgressRewardManager.Result.RewardInProgress);
        }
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
