using Mirovan.Consent;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLCore.UI;
using VLGameplay;

namespace Mirovan.Host;

/// <summary>
/// Answers the popups that ask the player something, one button press a frame, as a player would: the
/// consent popup is ticked, agreed to and closed from its revoke text; the rate prompt gets "Not now";
/// the offline earnings are collected; an info popup (no video to show, no connection) is closed with its OK.
/// </summary>
public sealed class PopupAnswers
{
    private readonly Queue<PopUpBase> m_waiting = new();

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

    /// <summary>Info popups acknowledged so far.</summary>
    public int InfoAcknowledged { get; private set; }

    /// <summary>Presses the next button of the oldest waiting popup; false when none waits.</summary>
    public bool AnswerNext()
    {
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
            case OfflineEarningsPopUp offline:
                offline.GetComponentInChildren<Button>()?.Press();
                OfflineEarningsCollected++;
                m_waiting.Dequeue();
                break;
            case PopUpInfo info:
                info.GetComponentInChildren<Button>()?.Press();
                InfoAcknowledged++;
                m_waiting.Dequeue();
                break;
        }

        return true;
    }

    private static bool IsAsking(PopUpBase popUp) => popUp is PopUpGDPR or RatePopUp or OfflineEarningsPopUp or PopUpInfo;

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
