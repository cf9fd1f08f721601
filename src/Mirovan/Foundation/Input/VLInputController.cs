using Mirovan.Engine.Core;

namespace VLCore.Input;

/// <summary>
/// A filtered view of the pointer buttons per finger, on the persistent object "VLInputController". Answers
/// false while input is blocked by an ad or by an open popup of a listed kind.
/// </summary>
public class VLInputController : Behaviour
{
    protected bool[] m_mouseDown = new bool[1];
    protected bool[] m_mouseDownThisFrame = new bool[1];
    protected bool[] m_mouseUpThisFrame = new bool[1];
    protected bool m_interstitialShowing;
    protected List<object> m_showingPopUps = new();
    protected int m_maxFingerCount = 1;
    protected bool m_stopInputDuringAds = true;
    protected List<GameObject> m_popUpsToStopInput = new();

    public int MaxFingerCount => m_maxFingerCount;

    public virtual void Initialise(CoreInputInterface inputInterface)
    {
        m_maxFingerCount = System.Math.Max(inputInterface.GetMaxFingerCount(), 0);
        m_popUpsToStopInput = inputInterface.GetPopUpsToStopInput();
        m_stopInputDuringAds = inputInterface.GetStopInputDuringAds();
        m_showingPopUps = new List<object>();
        m_mouseDown = new bool[m_maxFingerCount];
        m_mouseDownThisFrame = new bool[m_maxFingerCount];
        m_mouseUpThisFrame = new bool[m_maxFingerCount];
    }

    public bool GetMouseButtonDown(int fingerIndex) => Query(m_mouseDownThisFrame, fingerIndex);

    public bool GetMouseButton(int fingerIndex) => Query(m_mouseDown, fingerIndex);

    public bool GetMouseButtonUp(int fingerIndex) => Query(m_mouseUpThisFrame, fingerIndex);

    private bool Query(bool[] flags, int fingerIndex)
    {
        if (fingerIndex < 0 || fingerIndex >= flags.Length || !flags[fingerIndex] || m_interstitialShowing)
        {
            return false;
        }

        return m_showingPopUps.Count == 0;
    }
}
