namespace VLAds.Ads;

/// <summary>
/// A stepped retry timer: consecutive starts wait 5, 15, 35 and then 60 s for every further one; a reset
/// of the steps makes the next start wait 5 s again. The timer counts the seconds handed to
/// <see cref="Tick"/> (the provider hands it unscaled frame time) and calls back once when they run out.
/// </summary>
public sealed class ExponentialRetry
{
    private static readonly List<float> m_sequence = [5f, 15f, 35f, 60f];

    private readonly Action m_triggerCallback;
    private float m_retryTimer;
    private float m_retryPow;

    public ExponentialRetry(Action triggerCallback)
    {
        ArgumentNullException.ThrowIfNull(triggerCallback);
        m_triggerCallback = triggerCallback;
    }

    /// <summary>Seconds left on the running countdown; 0 or below when idle.</summary>
    public float RetryTimer => m_retryTimer;

    public void Tick(float time)
    {
        if (m_retryTimer <= 0f)
        {
            return;
        }

        m_retryTimer -= time;
        if (m_retryTimer <= 0f)
        {
            m_triggerCallback();
        }
    }

    public void StartRetryTimer()
    {
        int index = Math.Min((int)m_retryPow, m_sequence.Count - 1);
        m_retryTimer = m_sequence[index];
        m_retryPow += 1f;
    }

    /// <summary>The next start waits the first step again; a running countdown goes on.</summary>
    public void ResetPow() => m_retryPow = 0f;
}
