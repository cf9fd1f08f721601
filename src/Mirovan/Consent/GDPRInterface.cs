using Mirovan.Engine.Core;

namespace Mirovan.Consent;

/// <summary>The consent asset and the consent popup template of the scene.</summary>
public class GDPRInterface : Behaviour, GDPRManager.IDelegate
{
    public GDPRData? m_gdprData;
    public GameObject? m_prefabGDPR;

    public GDPRData? GetGDPRData() => m_gdprData;

    public GameObject? GetGDPRPopUpPrefab() => m_prefabGDPR;
}
