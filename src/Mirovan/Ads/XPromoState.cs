using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;

namespace Mirovan.Ads;

/// <summary>
/// One stage of a staged creative: its asset address, its skip, close and duration timers (whole seconds), its
/// orientation and click address. It reports its end, its skip and a click-through to its delegate; the end of
/// its duration counter counts as a skip.
/// </summary>
public class XPromoState
{
    public const string DURATION_COUNTER_NAME = "DurationCounter";

    protected readonly string? m_url;
    protected readonly int m_skipTimer;
    protected readonly int m_closeTimer;
    protected readonly int m_duration;
    protected readonly bool m_portrait;
    protected readonly bool m_hasCallToAction;
    protected readonly string? m_clickUrl;

    protected IDelegate? m_delegate;
    protected string? m_appData;
    protected GameObject? m_durationCounter;

    /// <param name="url">The address of the stage's asset.</param>
    /// <param name="skipTimerMs">Milliseconds; kept as whole seconds, as are the other two timers.</param>
    /// <param name="closeTimerMs">Milliseconds until the stage may be closed.</param>
    /// <param name="durationMs">Milliseconds the stage lasts; its end counts as a skip.</param>
    /// <param name="portrait">Whether the stage is shown upright.</param>
    /// <param name="hasCallToAction">Whether the stage offers a click-through.</param>
    /// <param name="clickUrl">Where a click-through leads.</param>
    public XPromoState(string? url, int skipTimerMs, int closeTimerMs, int durationMs, bool portrait, bool hasCallToAction, string? clickUrl)
    {
        m_url = url;
        m_skipTimer = skipTimerMs / 1000;
        m_closeTimer = closeTimerMs / 1000;
        m_duration = durationMs / 1000;
        m_portrait = portrait;
        m_hasCallToAction = hasCallToAction;
        m_clickUrl = clickUrl;
    }

    /// <summary>Hears a stage's reports, each with the stage's app data.</summary>
    public interface IDelegate
    {
        void OnStageSkipped(string? appData);

        void OnStageExit(string? appData);

        void OnUrlOpened(string? appData);
    }

    public string? Url => m_url;

    public int SkipTimer => m_skipTimer;

    public int CloseTimer => m_closeTimer;

    public int Duration => m_duration;

    public bool Portrait => m_portrait;

    public bool HasCallToAction => m_hasCallToAction;

    public string? ClickUrl => m_clickUrl;

    public GameObject? DurationCounter => m_durationCounter;

    public void Initialise(IDelegate? stateDelegate)
    {
        m_delegate = stateDelegate;
        OnStart();
    }

    public virtual void OnStart() => m_appData = null;

    public virtual void OnPlay()
    {
    }

    public virtual void OnExit()
    {
        m_delegate?.OnStageExit(m_appData);
        End();
    }

    public virtual void OnSkipped()
    {
        m_delegate?.OnStageSkipped(m_appData);
        End();
    }

    /// <summary>
    /// A tap on a link: a click-through (not an info link) is reported; the address opens when it is an http,
    /// https or store address.
    /// </summary>
    public virtual void OnUrlOpened(string? url, bool isInfo)
    {
        if (!isInfo)
        {
            m_delegate?.OnUrlOpened(m_appData);
        }

        if (string.IsNullOrWhiteSpace(url))
        {
            return;
        }

        if (CrossPromotion.IsOpenableUrl(url))
        {
            DeviceServices.Current?.Urls.OpenURL(url);
        }
        else
        {
            Log.Warning("Creative stage: the address \"" + url + "\" is not an http, https or store address; it is not opened");
        }
    }

    /// <summary>Starts the stage's duration counter; its end skips the stage.</summary>
    public void CreateDurationCounter()
    {
        var counter = new GameObject(DURATION_COUNTER_NAME);
        DurationTimer timer = counter.AddComponent<DurationTimer>();
        timer.SetTotalTime(m_duration);
        timer.StartTimer();
        m_durationCounter = counter;
        XPromoDisplayDriverEvents.OnDurationTimerEndedEvent += OnSkipped;
    }

    /// <summary>Opens the settings' privacy address as an info link, when there is one.</summary>
    public void GoToPrivateURL()
    {
        string? privacy = Corvane.GameSettings?.GetGameSettings()?.xPromoSettings?.privacyURL;
        if (!string.IsNullOrEmpty(privacy))
        {
            OnUrlOpened(privacy, true);
        }
    }

    public virtual bool IsReady() => true;

    private void End()
    {
        if (m_durationCounter != null)
        {
            XPromoDisplayDriverEvents.OnDurationTimerEndedEvent -= OnSkipped;
            EngineObject.Destroy(m_durationCounter);
            m_durationCounter = null;
        }

        m_delegate = null;
        m_appData = null;
    }
}
