using System.Collections;
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace VLGameplay;

/// <summary>
/// Shows the level and the next level (1-based) and an XP bar that eases towards each new fill: every
/// <see cref="m_valueDelay"/> seconds it closes 1 / <see cref="m_valueInterpSpeed"/> of the gap, at least
/// <see cref="m_stepValue"/>, and falls back at once.
/// </summary>
public class ExperienceWidget : Behaviour
{
    public Text? m_levelText;
    public Text? m_nextLevelText;
    public Image? m_progressImage;
    public string m_suffix = string.Empty;
    public string m_prefix = string.Empty;
    public int m_valueInterpSpeed = 4;
    public float m_valueDelay = 0.03f;
    public float m_stepValue = 0.02f;

    private float m_value;
    private float m_followValue;
    private bool m_subscribed;

    /// <summary>The fill the bar is heading for.</summary>
    public float TargetValue => m_value;

    /// <summary>The fill on screen.</summary>
    public float ShownValue => m_followValue;

    /// <summary>Shows <paramref name="newValue"/> at once, or eases towards it from the last announced fill.</summary>
    public void SetValue(float newValue, bool animate)
    {
        if (!animate)
        {
            m_followValue = newValue;
        }
        else if (!MathX.Approximately(newValue, m_value))
        {
            m_followValue = m_value;
        }

        m_value = newValue;
        ShowFill();
    }

    protected override void Awake()
    {
        base.Awake();
        ExperienceManager.XPChanged += OnXPChanged;
        ExperienceManager.LevelUp += OnLevelUp;
        m_subscribed = true;
        Refresh();
        StartRoutine(Ease());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_subscribed)
        {
            ExperienceManager.XPChanged -= OnXPChanged;
            ExperienceManager.LevelUp -= OnLevelUp;
            m_subscribed = false;
        }
    }

    private void OnXPChanged(float floatValue) => SetValue(floatValue, true);

    private void OnLevelUp(int level, int reward) => Refresh();

    private void Refresh()
    {
        ExperienceManager? manager = ExperienceManager.Instance;
        int level = manager?.Level ?? 0;
        if (m_levelText != null)
        {
            m_levelText.text = LevelText(level + 1);
        }

        if (m_nextLevelText != null)
        {
            m_nextLevelText.text = LevelText(level + 2);
        }

        SetValue(manager?.CurrentXPNormalized ?? 0f, false);
    }

    private string LevelText(int level) => m_prefix + " " + level.ToString(CultureInfo.InvariantCulture) + " " + m_suffix;

    private IEnumerator Ease()
    {
        while (true)
        {
            float gap = m_value - m_followValue;
            if (MathX.Approximately(m_followValue, m_value) || gap < m_stepValue)
            {
                m_followValue = m_value;
            }
            else
            {
                m_followValue += MathF.Max(gap / Math.Max(m_valueInterpSpeed, 1), m_stepValue);
            }

            ShowFill();
            yield return new WaitForSeconds(m_valueDelay);
        }
    }

    private void ShowFill()
    {
        if (m_progressImage != null)
        {
            m_progressImage.fillAmount = m_followValue;
        }
    }
}
