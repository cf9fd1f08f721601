using Mirovan.Engine.Core;

namespace Mirovan.Consent;

/// <summary>The rate-prompt asset: the rate popup template.</summary>
public class RatingInterface : Behaviour, RatingsManager.IDelegate
{
    public GameObject? m_prefabRatingPopUp;

    public GameObject? GetRatingPrefabObject() => m_prefabRatingPopUp;
}
