using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace Mirovan.Ads;

/// <summary>
/// A countdown of a creative's stage on scaled game time: while it runs it shows the whole seconds left
/// (floor of (left + 1) mod 60) and fills its sprite by the part left; at 0 it stops, hides the seconds and
/// shows its button. The full time is 10 s unless set.
/// </summary>
public class BaseTimerCount : Behaviour
{
    public const float DEFAULT_TOTAL_TIME = 10f;

    public GameObject? m_timerTextObject;
    public GameObject? m_timerSpriteObject;
    public GameObject? m_buttonObject;

    protected float m_totalTime = DEFAULT_TOTAL_TIME;
    protected float m_remainingTime;
    protected bool m_running;

    private Text? m_timerText;
    private Image? m_timerSprite;
    private Button? m_button;

    // The seconds last written, so the text is rebuilt once a second rather than every frame.
    private int m_shownSeconds = -1;

    public float TotalTime => m_totalTime;

    public float RemainingTime => m_remainingTime;

    public bool IsRunning => m_running;

    /// <summary>The full time in seconds, used by the next <see cref="StartTimer"/>.</summary>
    public void SetTotalTime(float seconds) => m_totalTime = seconds;

    /// <summary>Pauses (false) or resumes (true) the countdown where it stands.</summary>
    public void EnableTimer(bool on) => m_running = on;

    /// <summary>Starts again from the full time: the seconds show, the button waits.</summary>
    public void StartTimer()
    {
        m_remainingTime = m_totalTime;
        m_shownSeconds = -1;
        m_running = true;
        m_timerTextObject?.SetActive(true);
        m_buttonObject?.SetActive(false);
    }

    protected override void Start()
    {
        m_timerText = m_timerTextObject?.GetComponent<Text>();
        m_timerSprite = m_timerSpriteObject?.GetComponent<Image>();
        m_button = m_buttonObject?.GetComponent<Button>();
        m_button?.onClick.AddListener(OnButtonPressed);
    }

    protected override void Update()
    {
        if (!m_running || m_remainingTime <= 0f)
        {
            return;
        }

        m_remainingTime -= Time.deltaTime;
        if (m_remainingTime <= 0f)
        {
            m_remainingTime = 0f;
            m_running = false;
            m_timerTextObject?.SetActive(false);
            m_buttonObject?.SetActive(true);
            OnTimerEnded();
            return;
        }

        int seconds = (int)MathF.Floor((m_remainingTime + 1f) % 60f);
        if (m_timerText != null && seconds != m_shownSeconds)
        {
            m_shownSeconds = seconds;
            m_timerText.text = seconds.ToString(CultureInfo.InvariantCulture);
        }

        if (m_timerSprite != null)
        {
            m_timerSprite.fillAmount = m_totalTime > 0f ? m_remainingTime / m_totalTime : 0f;
        }
    }

    /// <summary>The countdown reached 0.</summary>
    protected virtual void OnTimerEnded()
    {
    }

    /// <summary>The button shown at the end was pressed.</summary>
    protected virtual void OnButtonPressed()
    {
    }
}
