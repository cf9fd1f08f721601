/*
 * Hides the assigned screen in Awake and shows it when the static completion event fires, staying
 * subscribed until OnDestroy.
 */
using Mirovan.Engine.Core;

namespace Mirovan.Game.Screens;

/// <summary>The canvas of an advertising creative: its level-complete screen stays hidden until the creative completes.</summary>
public class CPICanvas : Behaviour
{
    public GameObject? m_levelCompleteScreen;

    protected override void Awake()
    {
        base.Awake();
        SetScreenShown(false);
        CPICompletedEvent.CPILevelComplete += OnLevelComplete;
    }

    protected override void OnDestroy()
    {
        // The event is static, so a handler left on it would keep this canvas referenced after its
        // destruction.
        CPICompletedEvent.CPILevelComplete -= OnLevelComplete;
        base.OnDestroy();
    }

    private void OnLevelComplete() => SetScreenShown(true);

    private void SetScreenShown(bool shown)
    {
        // A screen left unassigned or no longer alive is skipped silently.
        if (m_levelCompleteScreen != null && m_levelCompleteScreen.IsAlive)
        {
            m_levelCompleteScreen.SetActive(shown);
        }
    }
}
