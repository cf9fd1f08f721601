using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.UI;

namespace Mirovan.Game.Screens;

/// <summary>
/// Keeps the caller's callback while an interstitial is tried: the ads decide by their pacing whether one
/// shows and call back when it closes, or at once when they refuse. One attempt is pending at a time; a
/// newer attempt's callback replaces the older one, and each callback runs at most once.
/// </summary>
public class InterstitialManager : MonoSingleton<InterstitialManager>
{
    /// <summary>Seconds of game time after an interstitial has shown before the clear cover appears.</summary>
    public const float AD_POP_UP_WAIT_TIME = 0.5f;

    private Action? m_closed;
    private Routine? m_coverRoutine;
    private PopupClearInterstitial? m_initPopup;

    /// <summary>
    /// Tries an interstitial at <paramref name="location"/>; <paramref name="callBack"/> runs once when the attempt
    /// ends. Without an ads component nothing would ever call back, so the callback runs at once.
    /// </summary>
    public void TryShowAd(string location, Action? callBack)
    {
        m_closed = callBack;
        if (Corvane.Ads is not { HasAdsManager: true } ads)
        {
            ShowInterstitialAdFinished();
            return;
        }

        ads.ShowInterstitialAd(location, ShowInterstitialAdFinished);
    }

    /// <summary>The end of an attempt: the cover goes and the pending callback runs once.</summary>
    public void ShowInterstitialAdFinished()
    {
        if (m_coverRoutine is not null)
        {
            StopRoutine(m_coverRoutine);
            m_coverRoutine = null;
        }

        // Both are taken before the cover closes: its closed callback comes back here.
        PopupClearInterstitial? cover = m_initPopup;
        m_initPopup = null;
        Action? closed = m_closed;
        m_closed = null;
        if (cover != null && cover.IsAlive)
        {
            cover.ClosePopUp();
        }

        closed?.Invoke();
    }

    /// <summary>Starts the routine that puts the clear cover up shortly after an interstitial has shown.</summary>
    public void OnInterstitialShown()
    {
        if (m_coverRoutine is not null)
        {
            StopRoutine(m_coverRoutine);
        }

        m_coverRoutine = StartRoutine(ShowCover());
    }

    protected override void Init()
    {
    }

    private IEnumerator ShowCover()
    {
        yield return new WaitForSeconds(AD_POP_UP_WAIT_TIME);
        m_coverRoutine = null;
        m_initPopup = PopUpBase.ShowPopup<PopupClearInterstitial>(PopupClearInterstitial.PATH, ShowInterstitialAdFinished);
    }
}
