using Mirovan.Engine.Core;

namespace Mirovan.Consent;

/// <summary>The consent asset: the consent popup template.</summary>
public class GDPRInterface : Behaviour, GDPRManager.IDelegate
{
    public GameObject? m_prefabGDPR;

    public GameObject? GetGDPRPopUpPrefab() => m_prefabGDPR;
}
