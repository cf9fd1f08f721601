using Mirovan.Engine.Core;

namespace VLCore.Input;

/// <summary>The start-up's input asset: fingers sampled, whether ads stop input, and popups that stop it.</summary>
public class CoreInputInterface : Behaviour
{
    public int m_maxFingerCount = 1;
    public bool m_stopInputDuringAds = true;
    public List<GameObject> m_popUpsToStopInput = new();

    public int GetMaxFingerCount() => m_maxFingerCount;

    public bool GetStopInputDuringAds() => m_stopInputDuringAds;

    public List<GameObject> GetPopUpsToStopInput() => m_popUpsToStopInput;
}
