using Mirovan.Ads;
using Mirovan.Consent;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Screens;
using VLCore.UI;
using VLGameplay;

namespace Mirovan.Host;

/// <summary>
/// Answers the popups that ask the player something, one button press a frame, as a player would: the
/// consent popup is ticked, agreed to and closed from its revoke text; the rate prompt gets "Not now";
/// the offline earnings are taken once the collect button shows: with the double or triple video when one
/// is loaded for its location, plainly otherwise and after a video that was refused (offline the game
/// answers the video button with an info popup) or did not finish; an info popup is acknowledged; the drill
/// offer is taken when a video is ready for it and declined otherwise, and declined when it comes back
/// after a video that did not finish; a cross-promotion popup is closed with its close button once that
/// shows. The popup on top is answered first, as a player can reach no other, and a popup stays waiting
/// until it has closed.
/// </summary>
public sealed class PopupAnswers
{
    private readonly List<PopUpBase> m_waiting = [];

    // The drill offer whose video was asked for; it hides while the video plays and shows again when it did not finish.
    private DrillRocketRVPopup? m_drillWatched;

    // The offline-earnings popup whose video button was pressed; when it is still open once nothing covers
    // it, the video was refused or did not finish, and the plain collect is taken.
    private OfflineEarningsPopUp? m_offlineVideoPressed;
    private string? m_offlineVideoLocation;

    public PopupAnswers()
    {
        CoreEvents.PopupShown += m_waiting.Add;
        VLAds.Ads.AdEvents.RewardAdShown += OnRewardAdShown;
    }

    /// <summary>Consent popups answered so far.</summary>
    public int ConsentAnswers { get; private set; }

    /// <summary>Rate prompts answered so far.</summary>
    public int RatingAnswers { get; private set; }

    /// <summary>Offline earnings collected so far.</summary>
    public int OfflineEarningsCollected { get; private set; }

    /// <summary>Offline earnings whose double or triple video played to its end so far (among those collected).</summary>
    public int OfflineEarningsVideos { get; private set; }

    /// <summary>Drill offers whose video was asked for so far (whether or not it played; the drills the game gave are counted by the autopilot).</summary>
    public int DrillVideos { get; private set; }

    /// <summary>Drill offers declined so far.</summary>
    public int DrillDeclined { get; private set; }

    /// <summary>Info popups acknowledged so far.</summary>
    public int InfoAcknowledged { get; private set; }

    /// <summary>Cross-promotion popups closed so far.</summary>
    public int CrossPromotionsClosed { get; private set; }

    /// <summary>Presses the next button of the oldest waiting popup; false when none waits.</summary>
    public bool AnswerNext()
    {
        if (m_drillWatched is { IsAlive: true } back && back.gameObject.activeSelf)
        {
            m_drillWatched = null;
            Press(back, GamePopupTemplates.CLOSE_BUTTON);
            DrillDeclined++;
            return true;
        }

        m_waiting.RemoveAll(popUp => !popUp.IsAlive || !IsAsking(popUp));
        if (m_waiting.Count == 0)
        {
            return false;
        }

        PopUpBase top = m_waiting[^1];
        switch (top)
        {
            case PopUpGDPR consent:
                AnswerConsent(consent);
                break;
            case RatePopUp rating:
                rating.m_closeButton?.Press();
                RatingAnswers++;
                m_waiting.Remove(top);
                break;
            case DrillRocketRVPopup drill:
                if (Corvane.Ads?.CanShowRewardAd(AdLocations.DRILL_UPGRADE) == true)
                {
                    m_drillWatched = drill;
                    Press(drill, GamePopupTemplates.VIDEO_BUTTON);
                    DrillVideos++;
                }
                else
                {
                    Press(drill, GamePopupTemplates.CLOSE_BUTTON);
                    DrillDeclined++;
                }

                m_waiting.Remove(top);
                break;
            case PopUpInfo info:
                info.GetComponentInChildren<Button>()?.Press();
                InfoAcknowledged++;
                m_waiting.Remove(top);
                break;
            case CrossPromotionInterstitialPopup promotion:
                if (promotion.m_closeButtonIconObject is { activeInHierarchy: true })
                {
                    promotion.PressedX();
                    CrossPromotionsClosed++;
                    m_waiting.Remove(top);
                }

                break;
            case OfflineEarningsPopUp offline:
                AnswerOfflineEarnings(offline);
                break;
        }

        return true;
    }

    private static bool IsAsking(PopUpBase popUp) => popUp is PopUpGDPR or RatePopUp or OfflineEarningsPopUp or DrillRocketRVPopup or PopUpInfo or CrossPromotionInterstitialPopup;

    private static void Press(PopUpBase popUp, string button) =>
        Array.Find(popUp.GetComponentsInChildren<Button>(), b => b.name == button)?.Press();

    // Waits for the collect button, as a player reads both choices first, then presses one; the popup stays
    // waiting until it has paid (any press that the game takes pays the plain amount and closes it). While a
    // video plays nothing is pressed; when the popup is still open after its video button (offline the game
    // refuses the video with an info popup, which is answered first as it lies on top), the plain collect is
    // pressed.
    private void AnswerOfflineEarnings(OfflineEarningsPopUp offline)
    {
        if (!OfflineEarningsPopUp.IsShowing)
        {
            m_waiting.Remove(offline);
            OfflineEarningsCollected++;
            return;
        }

        if (VLAds.Ads.AdSystemBase.IsAdShowing)
        {
            return;
        }

        if (offline.m_earningsButtons is not { } row || !row.gameObject.activeInHierarchy)
        {
            offline.m_continueButton?.GetComponent<Button>()?.Press();
            return;
        }

        if (row.m_collectButton.m_visual is not { activeInHierarchy: true })
        {
            return;
        }

        bool triple = row.m_videoRewardTryingToShow == VideoEarningsButtons.ButtonTypePressed.TRIPLE;
        VideoEarningsButtons.ButtonConfig offer = triple ? row.m_tripleButton : row.m_doubleButton;
        string? location = triple ? row.m_settings.adLocationTriple : row.m_settings.adLocationDouble;
        if (m_offlineVideoPressed != offline && offer.m_visual is { activeInHierarchy: true } && offer.m_button is { } video && video.IsInteractable()
            && location != null && (Corvane.Ads?.CanShowRewardAd(location) ?? false))
        {
            m_offlineVideoPressed = offline;
            m_offlineVideoLocation = location;
            video.Press();
            return;
        }

        row.m_collectButton.m_button?.Press();
    }

    // A video the offline-earnings popup asked for played to its end, which pays its extra.
    private void OnRewardAdShown(string location)
    {
        if (m_offlineVideoPressed is not null && location == m_offlineVideoLocation)
        {
            m_offlineVideoPressed = null;
            OfflineEarningsVideos++;
        }
    }

    private void AnswerConsent(PopUpGDPR consent)
    {
        if (consent.m_revokeGroup is { activeSelf: true } revoke)
        {
            revoke.GetComponentInChildren<Button>()?.Press();
            ConsentAnswers++;
            m_waiting.Remove(consent);
        }
        else if (consent.m_ok is { } ok && !ok.IsInteractable())
        {
            consent.m_tick?.transform.parent?.GetComponent<Button>()?.Press();
        }
        else
        {
            consent.m_ok?.Press();
        }
    }
}
