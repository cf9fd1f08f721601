using Mirovan.Engine.Core;
using VLCore.UI;
using VLGameplay;

namespace Mirovan.Game.Screens;

/// <summary>
/// The hint hand of an advertising creative: it shows while the screen is not touched, leaves while it
/// is, and goes for good when the creative completes.
/// </summary>
public class CPIFTUE : Behaviour
{
    public const string ANIM_CPI_FTUE_IN = "CPI_FTUE_In";
    public const string ANIM_CPI_FTUE_OUT = "CPI_FTUE_Out";

    public UIAnimator? m_uiAnimator;

    protected override void Awake()
    {
        base.Awake();
        Play(ANIM_CPI_FTUE_IN);
        CPICompletedEvent.CPILevelComplete += OnLevelComplete;
        TouchArea.Input += OnInput;
    }

    protected override void OnDestroy()
    {
        CPICompletedEvent.CPILevelComplete -= OnLevelComplete;
        TouchArea.Input -= OnInput;
        base.OnDestroy();
    }

    private void OnInput(TouchArea.PressType type) => Play(type == TouchArea.PressType.DOWN ? ANIM_CPI_FTUE_OUT : ANIM_CPI_FTUE_IN);

    private void OnLevelComplete() => gameObject.SetActive(false);

    private void Play(string animation)
    {
        if (m_uiAnimator != null)
        {
            m_uiAnimator.PlayAnimation(animation, null, 0f, false, 0f, 0);
        }
    }
}
