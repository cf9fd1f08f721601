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
/// is loaded for its location, plainly otherwise; an info popup is acknowledged; the drill offer is taken
/// when a video is ready for it and declined otherwise, and declined when it comes back after a video that
/// did not finish; a cross-promotion popup is closed with its close button once that shows.
/// </summary>
public sealed class PopupAnswers
{
    private readonly Queue<PopUpBase> m_waiting = new();

    // The drill offer whose video was asked for; it hides while the video plays and shows again when it did not finish.
    private DrillRocketRVPopup? m_drillWatched;

    public PopupAnswers()
    {
        CoreEvents.PopupShown += m_waiting.Enqueue;
    }

    /// <summary>Consent popups answered so far.</summary>
    public int ConsentAnswers { get; private set; }

    /// <summary>Rate prompts answered so far.</summary>
    public int RatingAnswers { get; private set; }

    /// <summary>Offline earnings collected so far.</summary>
    public int OfflineEarningsCollected { get; private set; }

    /// <summary>Offline earnings taken with the double or triple video so far (among those collected).</summary>
    public int OfflineEarningsVideos { get; private set; }

    /// <summary>Drill offers taken (their video asked for) so far.</summary>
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

        while (m_waiting.Count > 0 && (m_waiting.Peek() is not { IsAlive: true } || !IsAsking(m_waiting.Peek())))
        {
            m_waiting.Dequeue();
        }

        if (m_waiting.Count == 0)
        {
            return false;
        }

        switch (m_waiting.Peek())
        {
            case PopUpGDPR consent:
                AnswerConsent(consent);
                break;
            case RatePopUp rating:
                rating.m_closeButton?.Press();
                RatingAnswers++;
                m_waiting.Dequeue();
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

                m_waiting.Dequeue();
                break;
            case PopUpInfo info:
                info.GetComponentInChildren<Button>()?.Press();
                InfoAcknowledged++;
                m_waiting.Dequeue();
                break;
            case CrossPromotionInterstitialPopup promotion:
                if (promotion.m_closeButtonIconObject is { activeInHierarchy: true })
                {
                    promotion.PressedX();
                    CrossPromotionsClosed++;
                    m_waiting.Dequeue();
                }

                break;
            case OfflineEarningsPopUp offline:
                if (AnswerOfflineEarnings(offline))
                {
                    OfflineEarningsCollected++;
                    m_waiting.Dequeue();
                }

                break;
        }

        return true;
    }

    private static bool IsAsking(PopUpBase popUp) => popUp is PopUpGDPR or RatePopUp or OfflineEarningsPopUp or DrillRocketRVPopup or PopUpInfo or CrossPromotionInterstitialPopup;

    private static void Press(PopUpBase popUp, string button) =>
        Array.Find(popUp.GetComponentsInChildren<Button>(), b => b.name == button)?.Press();

    // Waits for the collect button, as a player reads both choices first; true once a button was pressed.
    private bool AnswerOfflineEarnings(OfflineEarningsPopUp offline)
    {
        if (offline.m_earningsButtons is not { } row || !row.gameObject.activeInHierarchy)
        {
            offline.m_continueButton?.GetComponent<Button>()?.Press();
            return true;
        }

        if (row.m_collectButton.m_visual is not { activeInHierarchy: true })
        {
            return false;
        }

        bool triple = row.m_videoRewardTryingToShow == VideoEarningsButtons.ButtonTypePressed.TRIPLE;
        VideoEarningsButtons.ButtonConfig offer = triple ? row.m_tripleButton : row.m_doubleButton;
        string? location = triple ? row.m_settings.adLocationTriple : row.m_settings.adLocationDouble;
        if (offer.m_visual is { activeInHierarchy: true } && offer.m_button is { } video && video.IsInteractable()
            && location != null && (Corvane.Ads?.CanShowRewardAd(location) ?? false))
        {
            video.Press();
            OfflineEarningsVideos++;
        }
        else
        {
            row.m_collectButton.m_button?.Press();
        }

        return true;
    }

    private void AnswerConsent(PopUpGDPR consent)
    {
        if (consent.m_revokeGroup is { activeSelf: true } revoke)
        {
            revoke.GetComponentInChildren<Button>()?.Press();
            ConsentAnswers++;
            m_waiting.Dequeue();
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
