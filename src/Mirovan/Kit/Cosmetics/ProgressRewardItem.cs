using System.Collections;
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLAudio;
using VLCore.UI;
using VLHaptics.Haptics;

namespace VLGameplay;

/// <summary>
/// The progress bar of the progress-reward popup: it takes the next cosmetic to win, shows its picture and
/// saved progress, and fills the bar by this offer's increase (in unscaled time, with a light pulse every
/// 0.1 s). At the end it saves the progress; a full bar plays a haptic burst, the target-hit sound and the
/// "Unlocked" state and hands over to the popup when that state has played, a bar still short of 100 hands
/// over at once and plays "StillLocked".
/// </summary>
public class ProgressRewardItem : Behaviour
{
    public const string UNLOCKED_ANIM = "Unlocked";
    public const string STILL_LOCKED_ANIM = "StillLocked";

    /// <summary>Seconds of game time between the popup's opening and the start of the fill.</summary>
    public const float LERP_WAIT = 0.5f;

    /// <summary>Seconds of fill between two pulses.</summary>
    public const float HAPTICS_EVERY_X_SECONDS = 0.1f;

    /// <summary>Pulses of the burst that greets a full bar.</summary>
    public const int UNLOCKED_HAPTIC_PULSES = 15;

    /// <summary>Seconds of game time between two pulses of that burst.</summary>
    public const float UNLOCKED_HAPTIC_INTERVAL = 0.1f;

    /// <summary>The cosmetic's picture; optional.</summary>
    public Image? m_displayImage;

    /// <summary>A cover over the picture whose fill is what is still missing: 1 - progress / 100.</summary>
    public Image? m_fillImageDisplay;

    /// <summary>The bar itself, filled to progress / 100; optional.</summary>
    public Image? m_fillImageBar;

    public Text? m_progressDisplayText;

    /// <summary>Plays <see cref="UNLOCKED_ANIM"/> or <see cref="STILL_LOCKED_ANIM"/> at the end of the fill; optional.</summary>
    public UIAnimator? m_uiAnimator;

    /// <summary>Format of the percentage text; argument 0 is the progress rounded to a whole number.</summary>
    public string m_percentageFormat = "{0}%";

    public PopUpProgressReward? m_progressRewardPopup;

    /// <summary>The cosmetic being filled; none when every cosmetic of the order is won or turned down.</summary>
    public CosmeticData? m_cosmeticData;

    /// <summary>The progress shown, 0 to 100.</summary>
    public float m_currentProgress;

    /// <summary>Which offer this is (earlier offers counted), selecting the progress increase.</summary>
    public int m_levelForOverride;

    /// <summary>
    /// Takes the next cosmetic to win and starts filling its bar by the increase of offer
    /// <paramref name="levelForOverride"/>. A cosmetic whose bar is already full (its reward never taken)
    /// is turned down, its progress set back to 0, and the next one is filled instead. Without a cosmetic to
    /// win nothing is filled and <see cref="m_cosmeticData"/> stays none.
    /// </summary>
    public void Config(int levelForOverride, PopUpProgressReward popUp)
    {
        ArgumentNullException.ThrowIfNull(popUp);
        m_levelForOverride = levelForOverride;
        m_progressRewardPopup = popUp;
        TakeTarget();
        if (m_cosmeticData != null && m_currentProgress >= ProgressRewardManager.TARGET_PERCENT)
        {
            CosmeticManager.Instance?.SkipItemWithClientID(m_cosmeticData.clientID);
            ProgressRewardManager.SetNewProgressForClientID(m_cosmeticData.clientID, 0f);
            TakeTarget();
        }

        if (m_cosmeticData == null)
        {
            return;
        }

        if (m_displayImage != null)
        {
            m_displayImage.sprite = m_cosmeticData.displayImage;
        }

        UpdateDisplay(m_currentProgress);
        StartRoutine(Fill(m_cosmeticData));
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

    private void TakeTarget()
    {
        m_cosmeticData = CosmeticManager.Instance?.GetNextUnlock(false);
        m_currentProgress = m_cosmeticData == null ? 0f : ProgressRewardManager.GetRewardProgressFromClientID(m_cosmeticData.clientID);
    }

    private IEnumerator Fill(CosmeticData target)
    {
        yield return new WaitForSeconds(LERP_WAIT);
        ProgressRewardManager.SendItemFillStartedEvent();
        float duration = (Velmora.GetGameSettings()?.gameplaySettings?.progressRewardSettings?.fillLerpTime ?? 0) / 1000f;
        float start = m_currentProgress;
        float end = MathF.Min(start + ProgressRewardManager.GetRewardIncreaseForLevel(m_levelForOverride), ProgressRewardManager.TARGET_PERCENT);
        float elapsed = 0f;
        float nextHaptic = HAPTICS_EVERY_X_SECONDS;
        if (duration <= 0f)
        {
            m_currentProgress = end;
        }

        while (duration > 0f && elapsed < duration)
        {
            elapsed += Time.unscaledDeltaTime;
            m_currentProgress = start + ((end - start) * MathF.Min(elapsed / duration, 1f));
            UpdateDisplay(m_currentProgress);
            if (elapsed > nextHaptic)
            {
                Velmora.TriggerHaptics(HapticsManager.HapticType.MEDIUM);
                nextHaptic += HAPTICS_EVERY_X_SECONDS;
            }

            yield return null;
        }

        UpdateDisplay(m_currentProgress);
        string id = target.clientID;
        ProgressRewardManager.SetNewProgressForClientID(id, m_currentProgress);
        bool hasUnlocked = ProgressRewardManager.HasProgressedEnoughToUnlock(id);
        ProgressRewardManager.SendItemFillEndedEvent(id, hasUnlocked);
        PopUpProgressReward? popUp = m_progressRewardPopup;
        popUp?.SetUnlockID(id);
        if (hasUnlocked)
        {
            Corvane.Haptics?.TriggerBurst(UNLOCKED_HAPTIC_PULSES, UNLOCKED_HAPTIC_INTERVAL, HapticsManager.HapticType.MEDIUM, false);
            Velmora.PlayOneShotSFX(Corvane.Audio?.AudioSoundList?.ProgressRewardTargetHit, 1f, AudioManager.CHANNEL_SFX, 1f);

            // A state the animator cannot play would never report its end, which would leave the popup
            // open for good; the flow then goes on at once.
            bool playing = m_uiAnimator != null && m_uiAnimator.IsAlive
                && m_uiAnimator.PlayAnimation(UNLOCKED_ANIM, () => popUp?.ProgressFlowComplete(true));
            if (!playing)
            {
                popUp?.ProgressFlowComplete(true);
            }
        }
        else
        {
            popUp?.ProgressFlowComplete(false);
            if (m_uiAnimator != null && m_uiAnimator.IsAlive)
            {
                m_uiAnimator.PlayAnimation(STILL_LOCKED_ANIM);
            }
        }
    }
}
