using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.UI;
using VLGameSettings.GameSettings;

namespace VLAds.UI;

/// <summary>
/// The popup that covers the screen while a rewarded video is awaited. Counting unscaled time, it retries the
/// show every <c>retryInterval</c> ms (once the attempt in flight has reported failure), tries a last time at
/// <c>duration</c> ms, and gives up after a further max(1000, <c>overtimeToKill</c>) ms. Closed by the player
/// (the back button), it ends the attempt as failed.
/// </summary>
public class RewardAdBlocker : PopUpBase
{
    private const long MIN_OVERTIME_MS = 1000;

    public double m_closeTimer;
    public double m_pingTimer;
    public double m_overtimeTimer;
    public bool m_finished;
    public bool m_pendingRetry;
    public bool m_pendingFinish;
    public bool m_waitingOnShowAttemptCallback = true;
    public IDelegate? m_delegate;

    /// <summary>The rewarded system's side of the blocker.</summary>
    public interface IDelegate
    {
        void RetryRewardVideo();

        void KillRewardAdBlocker();
    }

    public void Init(IDelegate? del) => m_delegate = del;

    public bool IsFinished() => m_finished;

    /// <summary>The show attempt in flight failed: in the overtime the blocker is finished, else a pending retry goes now.</summary>
    public void AdShowFailed()
    {
        m_waitingOnShowAttemptCallback = false;
        if (m_pendingFinish)
        {
            m_finished = true;
        }
        else if (m_pendingRetry)
        {
            RetryShow();
        }
    }

    public void RetryShow()
    {
        m_waitingOnShowAttemptCallback = true;
        m_pendingRetry = false;
        m_pingTimer = 0d;
        m_delegate?.RetryRewardVideo();
    }

    /// <summary>Closed by other means than its system (the back button): the attempt ends as failed at once.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        IDelegate? owner = m_delegate;
        m_delegate = null;
        owner?.KillRewardAdBlocker();
    }

    protected override void Update()
    {
        RewardAdBlockerSettings? settings = Corvane.GameSettings?.GetGameSettings()?.adSettings?.rewardAdBlockerSettings;
        if (settings == null || m_delegate == null || m_finished)
        {
            return;
        }

        double frame = Time.unscaledDeltaTime;
        if (m_pendingFinish)
        {
            m_overtimeTimer += frame;
            if (m_overtimeTimer >= Math.Max(MIN_OVERTIME_MS, settings.overtimeToKill) / 1000d)
            {
                m_delegate.KillRewardAdBlocker();
            }

            return;
        }

        m_closeTimer += frame;
        m_pingTimer += frame;
        if (m_closeTimer >= settings.duration / 1000d)
        {
            if (m_waitingOnShowAttemptCallback)
            {
                m_pendingRetry = false;
            }
            else
            {
                RetryShow();
            }

            m_pendingFinish = true;
        }
        else if (m_pingTimer >= settings.retryInterval / 1000d)
        {
            if (m_waitingOnShowAttemptCallback)
            {
                m_pendingRetry = true;
            }
            else
            {
                RetryShow();
            }
        }
    }
}
