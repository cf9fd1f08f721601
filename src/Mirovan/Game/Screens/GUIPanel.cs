using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;
using VLGameplay;

namespace Mirovan.Game.Screens;

/// <summary>
/// A panel of a scene-built interface: a view (a canvas group and its object) that shows with a fade and hides
/// with a fade or a pop, invoking its four editor-bound events around the transitions. It registers with the
/// scene's <see cref="GUISystem"/> on its first frame. <see cref="isPanelVisible"/> changes only at the end of a
/// transition, so a panel fading in still counts as hidden.
/// </summary>
public class GUIPanel : Behaviour
{
    public const string NO_CANVAS_GROUP_WARNING = "GUI_Panel: CanvasGroup not found";

    /// <summary>Seconds a panel stays uninteractable after <see cref="ChangeInteractableOffForTime"/>.</summary>
    public const float INTERACTABLE_OFF_TIME = 3f;

    private static GUIConfiguration? s_defaults;

    public PanelNameID nameID;
    public PanelType panelType;
    public GUIPanelAnimType guiPanelAnimType;
    public bool enabelAndDisableGO = true;
    public bool isPanelVisible;
    public bool switchInteractable = true;
    public PersistentEvent PreShowEvent = new();
    public PersistentEvent PostShowEvent = new();
    public PersistentEvent PreHideEvent = new();
    public PersistentEvent PostHideEvent = new();
    public CanvasGroup? viewCG;
    public GameObject? viewGO;

    private Tween? m_fade;
    private Routine? m_interactableRoutine;

    static GUIPanel() => StaticState.Register(() => s_defaults = null);

    /// <summary>The shipped GUI configuration, or its defaults when none is shipped.</summary>
    public static GUIConfiguration Config => GUIConfiguration.instance ?? (s_defaults ??= new GUIConfiguration());

    /// <summary>Fades the view in, unless it is already on at alpha 1; it turns interactable after the screen show time.</summary>
    public void ShowPanel()
    {
        if (IsPanelActiveAndVIsible())
        {
            return;
        }

        if (switchInteractable)
        {
            StopInteractableRoutine();
            m_interactableRoutine = StartRoutine(CoroutineUtils.DelayRealTime(Config.showScreenTime, ChangeInteractableToOn));
        }

        PreShowEvent.Invoke();
        viewGO?.SetActive(true);
        float seconds = panelType == PanelType.Screen ? Config.showScreenTime : Config.showPopupTime;
        FadeTo(1f, seconds, () =>
        {
            isPanelVisible = true;
            PostShowEvent.Invoke();
        });
    }

    /// <summary>Hides the view with its fade or at once, unless it is already off at alpha 0; then switches it off when set to.</summary>
    public void HidePanel()
    {
        if (viewGO is { activeSelf: false } && (viewCG == null || viewCG.alpha == 0f))
        {
            return;
        }

        if (switchInteractable)
        {
            StopInteractableRoutine();
            ChangeInteractable(false);
        }

        PreHideEvent.Invoke();
        void Hidden()
        {
            if (enabelAndDisableGO)
            {
                viewGO?.SetActive(false);
            }

            isPanelVisible = false;
            PostHideEvent.Invoke();
        }

        if (guiPanelAnimType == GUIPanelAnimType.Pop)
        {
            StopFade();
            if (viewCG != null)
            {
                viewCG.alpha = 0f;
            }

            Hidden();
            return;
        }

        FadeTo(0f, panelType == PanelType.Screen ? Config.hideScreenTime : Config.hidePopusTime, Hidden);
    }

    /// <summary>Fades the view to alpha 1, or to 0 when it is on, over the popup hide time, with no events.</summary>
    public void ChangeVisibilty(bool visible)
    {
        if (visible)
        {
            FadeTo(1f, Config.hidePopusTime, null);
        }
        else if (viewGO is { activeSelf: true })
        {
            FadeTo(0f, Config.hidePopusTime, null);
        }
    }

    /// <summary>Makes the view uninteractable for <see cref="INTERACTABLE_OFF_TIME"/> seconds.</summary>
    public void ChangeInteractableOffForTime()
    {
        StopInteractableRoutine();
        ChangeInteractable(false);
        m_interactableRoutine = this.Invoke(ChangeInteractableToOn, INTERACTABLE_OFF_TIME);
    }

    public void ChangeInteractable(bool on)
    {
        if (viewCG != null)
        {
            viewCG.interactable = on;
        }
    }

    public void ChangeInteractableToOn() => ChangeInteractable(true);

    /// <summary>True while the view is on at alpha exactly 1.</summary>
    public bool IsPanelActiveAndVIsible() => viewGO is { activeSelf: true } && viewCG != null && viewCG.alpha == 1f;

    /// <summary>Bound to the panel's buttons: locks the event system for a moment, so a double tap counts once.</summary>
    public void ButtonOnClick() => GUIManager.instance?.ButtonOnClick();

    protected override void Awake()
    {
        viewCG = GetComponentInChildren<CanvasGroup>(true);
        if (viewCG == null)
        {
            Log.Warning(NO_CANVAS_GROUP_WARNING);
        }
        else
        {
            viewGO = viewCG.gameObject;
            viewCG.alpha = isPanelVisible ? 1f : 0f;
        }

        viewGO?.SetActive(isPanelVisible);
        if (switchInteractable)
        {
            ChangeInteractable(isPanelVisible);
        }
    }

    protected override void Start() => GUISystem.instance?.ReportNewPanel(this);

    protected override void OnDestroy()
    {
        StopFade();
        GUISystem.instance?.RemovePanel(this);
    }

    private void FadeTo(float alpha, float seconds, Action? done)
    {
        StopFade();
        if (viewCG == null)
        {
            done?.Invoke();
            return;
        }

        CanvasGroup group = viewCG;
        m_fade = Tweens.Fade(() => group.alpha, a => group.alpha = a, alpha, seconds, this);
        if (done is not null)
        {
            m_fade.OnComplete(done);
        }
    }

    private void StopFade()
    {
        m_fade?.Kill();
        m_fade = null;
    }

    private void StopInteractableRoutine()
    {
        StopRoutine(m_interactableRoutine);
        m_interactableRoutine = null;
    }
}
