using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.UI;

namespace Mirovan.Consent;

/// <summary>
/// The gate of the rate-the-app prompt: shown at most once per install, only while the settings switch it
/// on, never on an install that has been updated, and only after the configured number of plays.
/// </summary>
public class RatingsManager
{
    public interface IDelegate
    {
        GameObject? GetRatingPrefabObject();
    }

    public IDelegate? m_delegate;

    public virtual void Initialise(IDelegate? del) => m_delegate = del;

    /// <summary>
    /// Shows the prompt when every condition holds. "RATING_SHOWN" is stored only once a popup was really
    /// made, so an install whose template is missing is asked again at a later start screen.
    /// </summary>
    public virtual RatePopUp? TryShowRatingsPopUp()
    {
        if (Corvane.Core?.GetBool(BucketRating.RATING_SHOWN, false) ?? true)
        {
            return null;
        }

        VLGameSettings.GameSettings.RatingsSettings? settings = Corvane.GameSettings?.GetGameSettings()?.ratingsSettings;
        if (settings == null || !settings.enabled)
        {
            return null;
        }

        UseStatsManager? stats = Corvane.Core?.GetUseStats();
        if (stats == null || stats.GetHasBeenUpdated() || stats.GetTotalNumberOfPlays() < settings.showAfterXGames)
        {
            return null;
        }

        if (m_delegate?.GetRatingPrefabObject() is not { } template)
        {
            return null;
        }

        RatePopUp? popUp = PopUpBase.ShowPopup<RatePopUp>(template, null);
        if (popUp != null)
        {
            Corvane.Core?.SetBool(BucketRating.RATING_SHOWN, true);
        }

        return popUp;
    }
}
