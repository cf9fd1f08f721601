using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.Utils;

namespace VLCore.UI;

/// <summary>
/// Base of every popup: shown from a template on top of everything under the core canvas, counted while
/// open, closed with its closed callback.
/// </summary>
public class PopUpBase : BaseBehaviour
{
    public const string ANIM_INTRO = "Intro";
    public const string ANIM_OUTRO = "Outro";

    private static int s_popupsActive;

    protected Action? m_closedcallback;
    protected int m_analyticSchemaKey = -1;
    private bool m_counted;

    static PopUpBase()
    {
        StaticState.Register(() => s_popupsActive = 0);
    }

    public static bool IsTherePopupActive() => s_popupsActive > 0;

    public static int NumPopupsActive() => s_popupsActive;

    /// <summary>Shows the popup of type T from a template; none without a canvas or without a T on it.</summary>
    public static T? ShowPopup<T>(GameObject? template, Action? closedCallback)
        where T : PopUpBase
    {
        if (template == null)
        {
            return null;
        }

        GameObject instance = GameObject.Instantiate(template);
        var canvas = Corvane.Core?.GetCanvas();
        if (canvas == null)
        {
            return null;
        }

        instance.transform.SetParent(canvas.transform, false);
        instance.transform.SetAsLastSibling();
        T? popUp = instance.GetComponent<T>();
        if (popUp == null)
        {
            return null;
        }

        CoreEvents.SendPopupShownEvent(popUp);
        popUp.InitBase(closedCallback);
        return popUp;
    }

    public virtual bool AllowHardBackButtonPress() => true;

    /// <summary>Runs the closed callback and destroys the popup.</summary>
    public void Close()
    {
        m_closedcallback?.Invoke();
        Destroy(gameObject);
    }

    public void OnClosedPopUpPressed() => Close();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_counted)
        {
            m_counted = false;
            CoreEvents.SendPopupClosedEvent(this);
            s_popupsActive--;
            CoreEvents.SystemBackPressed -= OnBackPressed;
        }
    }

    private void InitBase(Action? closedCallback)
    {
        m_closedcallback = closedCallback;
        s_popupsActive++;
        m_counted = true;
        CoreEvents.SystemBackPressed += OnBackPressed;
    }

    private void OnBackPressed()
    {
        if (s_popupsActive == 1 && AllowHardBackButtonPress())
        {
            Close();
        }
    }
}
