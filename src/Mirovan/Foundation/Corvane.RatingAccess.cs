/*
 * Asks the ratings manager to try showing the rate prompt; nothing is returned, so callers cannot
 * tell whether it appeared.
 */
using Mirovan.Consent;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>The rate prompt.</summary>
    public sealed class RatingAccess
    {
        private readonly RatingsManager? m_ratingsManager;

        internal RatingAccess(RatingsManager? ratingsManager)
        {
            m_ratingsManager = ratingsManager;
        }

        public void TryShowRatingPopUp() => m_ratingsManager?.TryShowRatingsPopUp();
    }
}
