using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLAudio;
using VLCore.Events;
using VLCore.Utils;

namespace VLCore.UI;

/// <summary>
/// Base of every popup. A popup is made from a template (given directly or by resource path) as the last
/// child of the core canvas, so it is drawn above every screen and every earlier popup. While it exists it
/// counts as open and listens to the system back event, which closes it when it is the only open popup and
/// allows it. It closes with its "Outro" state when its animator has one, then runs its closed callback
/// and goes. A popup may keep an open "player_popup" analytics event, sent when it closes.
/// </summary>
public class PopUpBase : BaseBehaviour
{
    public const string ANIM_INTRO = "Intro";
    public const string ANIM_OUTRO = "Outro";

    private const string CLOSE_TYPE_CLOSE = "Close";

    private static int s_popupsActive;

    protected Action? m_closedcallback;
    protected UIAnimator? m_uiAnimator;
    protected int m_analyticSchemaKey = -1;

    // Set once the popup is counted as open (its setup ran), so only such a popup lowers the count.
    private bool m_counted;

    // Set by the first Close, so a second one before the popup is gone does nothing.
    private bool m_closing;

    static PopUpBase()
    {
        StaticState.Register(() => s_popupsActive = 0);
    }

    public static bool IsTherePopupActive() => s_popupsActive > 0;

    public static int NumPopupsActive() => s_popupsActive;

    /// <summary>Shows the popup of the template at a resource path; none (logged) when the path holds no template.</summary>
    public static T? ShowPopup<T>(string path, Action? closedCallback)
        where T : PopUpBase
    {
        GameObject? template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Error($"No popup template at \"{path}\"");
            return null;
        }

        return ShowPopup<T>(template, closedCallback);
    }

    /// <summary>
    /// Shows a popup of type T made from <paramref name="template"/> under the core canvas. Without a
    /// template, without a core canvas, or when the copy carries no T, nothing is shown (the copy is
    /// removed), nothing is counted and the answer is none.
    /// </summary>
    public static T? ShowPopup<T>(GameObject? template, Action? closedCallback)
        where T : PopUpBase
    {
        if (template is null || !template.IsAlive)
        {
            Log.Error($"A {typeof(T).Name} cannot be shown without a template");
            return null;
        }

        GameObject instance = Instantiate(template);
        Canvas? canvas = Corvane.Core?.GetCanvas();
        if (canvas is null || !canvas.IsAlive)
        {
            Log.Error($"\"{template.name}\" cannot be shown: there is no core canvas");
            Destroy(instance);
            return null;
        }

        instance.transform.SetParent(canvas.transform, false);
        instance.transform.SetAsLastSibling();
        T? popUp = instance.GetComponent<T>();
        if (popUp is null)
        {
            Log.Error($"\"{template.name}\" has no {typeof(T).Name} component; it is not shown");
            Destroy(instance);
            return null;
        }

        CoreEvents.SendPopupShownEvent(popUp);
        popUp.InitBase(closedCallback);
        return popUp;
    }

    /// <summary>Whether the system back event may close this popup.</summary>
    public virtual bool AllowHardBackButtonPress() => true;

    /// <summary>
    /// Plays the negative button sound, then plays "Outro" and closes when it has finished, or closes at once
    /// when the outro cannot play; closing runs the closed callback and removes the popup. The popup's open
    /// analytics event is sent. Only the first call does anything.
    /// </summary>
    public void Close()
    {
        if (m_closing)
        {
            return;
        }

        m_closing = true;
        Corvane.Audio?.PlaySFX(Corvane.Audio.AudioSoundList?.ButtonNegative, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
        bool outro = m_uiAnimator is not null && m_uiAnimator.IsAlive && m_uiAnimator.HasAnimationStateWithName(ANIM_OUTRO)
            && m_uiAnimator.PlayAnimation(ANIM_OUTRO, FinishClose, 0f, false, 0f, 0);
        if (!outro)
        {
            FinishClose();
        }

        if (GetSchema() is not null)
        {
            Corvane.Analytics?.CloseEventWithKey<PlayerPopupSchema>(m_analyticSchemaKey);
        }
    }

    /// <summary>Bound to close buttons: records "Close" as the close type unless one is set, then closes.</summary>
    public void OnClosedPopUpPressed()
    {
        PlayerPopupSchema? schema = GetSchema();
        if (schema is not null && !schema.HasSetCloseType())
        {
            schema.SetCloseType(CLOSE_TYPE_CLOSE);
        }

        Close();
    }

    /// <summary>Opens the popup's "player_popup" event, once, typed with the popup's full class name.</summary>
    public void CreateSchema()
    {
        if (m_analyticSchemaKey < 0)
        {
            m_analyticSchemaKey = Corvane.Analytics?.AddEventWithKey(new PlayerPopupSchema(PopupType)) ?? -1;
        }
    }

    /// <summary>The popup's open analytics event (joined afresh when the stored one is gone), or none.</summary>
    public PlayerPopupSchema? GetSchema()
    {
        if (m_analyticSchemaKey < 0)
        {
            return null;
        }

        PlayerPopupSchema? schema = Corvane.Analytics?.GetOrJoinEventWithKey<PlayerPopupSchema>(m_analyticSchemaKey);
        schema?.SetPopupType(PopupType);
        return schema;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!m_counted)
        {
            return;
        }

        m_counted = false;
        CoreEvents.SendPopupClosedEvent(this);
        s_popupsActive--;
        UIEvents.SendPopUpClosedEvent(s_popupsActive);
        CoreEvents.SystemBackPressed -= OnBackPressed;
    }

    private string PopupType => GetType().FullName ?? GetType().Name;

    private void InitBase(Action? closedCallback)
    {
        m_closedcallback = closedCallback;
        s_popupsActive++;
        m_counted = true;
        m_uiAnimator = GetComponent<UIAnimator>();
        UIEvents.SendPopUpShownEvent(s_popupsActive);
        CoreEvents.SystemBackPressed += OnBackPressed;
    }

    private void FinishClose()
    {
        try
        {
            m_closedcallback?.Invoke();
        }
        finally
        {
            Destroy(gameObject);
        }
    }

    private void OnBackPressed()
    {
        if (s_popupsActive == 1 && AllowHardBackButtonPress())
        {
            Close();
        }
    }
}
