using Mirovan.Engine.Core;

namespace Mirovan.Consent;

/// <summary>The gate of the rate-the-app prompt, shown at most once per install.</summary>
public class RatingsManager
{
    public interface IDelegate
    {
        GameObject? GetRatingPrefabObject();
    }

    public IDelegate? m_delegate;

    public virtual void TryShowRatingsPopUp()
    {
    }
}
