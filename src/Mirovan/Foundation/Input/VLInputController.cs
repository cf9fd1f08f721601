using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Foundation;
using VLAds.Ads;
using VLCore.UI;

namespace VLCore.Input;

/// <summary>
/// A filtered view of the pointer buttons per finger, on the persistent object "VLInputController". The
/// pointer is sampled once a frame for the configured number of fingers; the down and up edges hold until
/// every per-frame update of that frame has run. Every query answers false while an ad is starting or on
/// screen (when ads stop input) and while a popup of a listed class is open.
/// </summary>
public class VLInputController : Behaviour
{
    protected bool[] m_mouseDown = new bool[1];
    protected bool[] m_mouseDownThisFrame = new bool[1];
    protected bool[] m_mouseUpThisFrame = new bool[1];
    protected bool m_interstitialShowing;
    protected List<PopUpBase> m_showingPopUps = new();
    protected int m_maxFingerCount = 1;
    protected bool m_stopInputDuringAds = true;
    protected List<GameObject> m_popUpsToStopInput = new();

    private bool m_subscribed;

    public int MaxFingerCount => m_maxFingerCount;

    /// <summary>Whether an ad blocks input now.</summary>
    public bool IsBlockedByAd => m_interstitialShowing;

    /// <summary>The open popups of a listed class.</summary>
    public IReadOnlyList<PopUpBase> ShowingPopUps => m_showingPopUps;

    /// <summary>Takes the settings of the input asset and starts listening to the ad and popup events.</summary>
    public virtual void Initialise(CoreInputInterface inputInterface)
    {
        ArgumentNullException.ThrowIfNull(inputInterface);
        m_maxFingerCount = System.Math.Max(inputInterface.GetMaxFingerCount(), 0);
        m_popUpsToStopInput = inputInterface.GetPopUpsToStopInput() ?? new List<GameObject>();
        m_stopInputDuringAds = inputInterface.GetStopInputDuringAds();
        m_showingPopUps = new List<PopUpBase>();
        m_mouseDown = new bool[m_maxFingerCount];
        m_mouseDownThisFrame = new bool[m_maxFingerCount];
        m_mouseUpThisFrame = new bool[m_maxFingerCount];
        Unsubscribe();
        AdEvents.AdStartedShow += OnAdStartedShow;
        AdEvents.AdShown += OnAdShown;
        AdEvents.AdFailedShow += OnAdFailedShow;
        CoreEvents.PopupShown += OnPopupShown;
        CoreEvents.PopupClosed += OnPopupClosed;
        m_subscribed = true;
    }

    public bool GetMouseButtonDown(int fingerIndex) => Query(m_mouseDownThisFrame, fingerIndex);

    public bool GetMouseButton(int fingerIndex) => Query(m_mouseDown, fingerIndex);

    public bool GetMouseButtonUp(int fingerIndex) => Query(m_mouseUpThisFrame, fingerIndex);

    protected override void Update()
    {
        base.Update();
        for (int i = 0; i < m_maxFingerCount; i++)
        {
            m_mouseDownThisFrame[i] = PointerInput.GetMouseButtonDown(i);
            m_mouseDown[i] = PointerInput.GetMouseButton(i);
            m_mouseUpThisFrame[i] = PointerInput.GetMouseButtonUp(i);
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Array.Clear(m_mouseDownThisFrame);
        Array.Clear(m_mouseUpThisFrame);
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private bool Query(bool[] flags, int fingerIndex)
    {
        if (fingerIndex < 0 || fingerIndex >= flags.Length || !flags[fingerIndex] || m_interstitialShowing)
        {
            return false;
        }

        return m_showingPopUps.Count == 0;
    }

    private void OnAdStartedShow()
    {
        if (m_stopInputDuringAds)
        {
            m_interstitialShowing = true;
        }
    }

    // A finger still down when the ad ends must not read as a release of a touch the game never saw begin.
    private void OnAdShown(string location)
    {
        PointerInput.ResetInputAxes();
        m_interstitialShowing = false;
    }

    private void OnAdFailedShow() => m_interstitialShowing = false;

    private void OnPopupShown(PopUpBase popUp)
    {
        Type shown = popUp.GetType();
        foreach (GameObject template in m_popUpsToStopInput)
        {
            if (template is not null && template.IsAlive && template.GetComponent<PopUpBase>()?.GetType() == shown)
            {
                m_showingPopUps.Add(popUp);
                return;
            }
        }
    }

    private void OnPopupClosed(PopUpBase popUp)
    {
        m_showingPopUps.Remove(popUp);
        m_interstitialShowing = false;
    }

    private void Unsubscribe()
    {
        if (!m_subscribed)
        {
            return;
        }

        AdEvents.AdStartedShow -= OnAdStartedShow;
        AdEvents.AdShown -= OnAdShown;
        AdEvents.AdFailedShow -= OnAdFailedShow;
        CoreEvents.PopupShown -= OnPopupShown;
        CoreEvents.PopupClosed -= OnPopupClosed;
        m_subscribed = false;
    }
}
