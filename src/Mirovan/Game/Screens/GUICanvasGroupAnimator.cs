using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace Mirovan.Game.Screens;

/// <summary>
/// A stand-alone fader of one canvas group: opening fades it in over the configuration's popup show time,
/// closing fades it out over its popup hide time and then switches its object off. The view counts as
/// visible only once a fade in has ended.
/// </summary>
public class GUICanvasGroupAnimator : Behaviour
{
    public CanvasGroup? viewCG;
    public GameObject? viewGO;
    public bool isPanelVisible;

    private Tween? m_fade;

    /// <summary>
    /// Fades the view in from alpha 0, unless it is already on at alpha 1. With <paramref name="independentTimer"/>
    /// the fade runs on real time, so it keeps its speed while the game is slowed.
    /// </summary>
    public void OpenPanel(bool independentTimer)
    {
        if (viewCG == null || viewGO == null || (viewGO.activeSelf && viewCG.alpha == 1f))
        {
            return;
        }

        CanvasGroup group = viewCG;
        StopFade();
        group.alpha = 0f;
        viewGO.SetActive(true);
        m_fade = Tweens.Fade(() => group.alpha, a => group.alpha = a, 1f, GUIPanel.Config.showPopupTime, this)
            .SetUnscaled(independentTimer)
            .OnComplete(() => isPanelVisible = true);
    }

    /// <summary>Fades the view out on game time and then switches it off, unless it is already off at alpha 0.</summary>
    public void ClosePanel()
    {
        if (viewCG == null || viewGO == null || (!viewGO.activeSelf && viewCG.alpha == 0f))
        {
            return;
        }

        CanvasGroup group = viewCG;
        GameObject view = viewGO;
        StopFade();
        m_fade = Tweens.Fade(() => group.alpha, a => group.alpha = a, 0f, GUIPanel.Config.hidePopusTime, this)
            .OnComplete(() =>
            {
                isPanelVisible = false;
                if (view.IsAlive)
                {
                    view.SetActive(false);
                }
            });
    }

    protected override void Awake()
    {
        viewCG ??= GetComponentInChildren<CanvasGroup>(true);
        if (viewCG != null)
        {
            viewGO = viewCG.gameObject;
        }
    }

    protected override void OnDestroy() => StopFade();

    private void StopFade()
    {
        m_fade?.Kill();
        m_fade = null;
    }
}
