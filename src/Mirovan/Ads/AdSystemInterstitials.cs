using Mirovan.Ads;
using Mirovan.Analytics;
using Mirovan.Consent;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLAds.UI;
using VLCore.UI;
using VLGameSettings.GameSettings;

namespace VLAds.Ads;

/// <summary>
/// Tries an interstitial at a location under the pacing rules (<see cref="AdsCheckCanShow"/>) and calls the
/// caller back once when the attempt is over: at once when ads are off or the pacing refuses (no
/// <see cref="AdEvents.AdStartedShow"/> then), otherwise when the ad closes, fails or the player closes the
/// clear-interstitial popup that covers the screen 0.5 s of game time after the attempt began.
/// </summary>
public class AdSystemInterstitials : AdSystemBase
{
    public const string AD_UNIT_TYPE_INTERSTITIAL = "interstitial";
    public const float INTERSTITIAL_CLEAR_POP_UP_WAIT_TIME = 0.5f;

    public const string EVENT_NOT_LOADED = "ad_interstitial_not_loaded";
    public const string EVENT_DISPLAYED = "ad_interstitial_displayed";
    public const string EVENT_CLICKED = "ad_interstitial_clicked";
    public const string EVENT_CLOSED = "ad_interstitial_closed";
    public const string EVENT_SHOW_FAILED = "ad_interstitial_show_failed";

    protected IDelegate? m_delegate;
    protected Action? m_adCallback;
    protected AdsCheckCanShow? m_adsCheckCanShow;
    protected Routine? m_interstitialClearPopUpRoutine;
    protected ClearInterstitialPopUp? m_clearInterstitialPopUp;

    public AdSystemInterstitials()
        : base("Interstitials")
    {
    }

    /// <summary>Gives the template of the clear-interstitial popup.</summary>
    public interface IDelegate
    {
        GameObject? GetInterstitialClearTemplate();
    }

    public AdsCheckCanShow? Pacing => m_adsCheckCanShow;

    public ClearInterstitialPopUp? ClearPopUp => EngineObject.Exists(m_clearInterstitialPopUp) ? m_clearInterstitialPopUp : null;

    public void Initialise(AdsProviderBase? adsProvider, IDelegate? del)
    {
        Initialise(adsProvider);
        m_delegate = del;
        m_adsCheckCanShow = new AdsCheckCanShow();
        AdsProviderBase.OnInterstitialAdLoadFailedEvent += _ => OnLoadFailed();
        AdsProviderBase.OnInterstitialAdShowSucceededEvent += () => OnShowSucceeded();
        AdsProviderBase.OnInterstitialAdShowFailedEvent += error => OnShowFailed(false, error);
        AdsProviderBase.OnInterstitialAdClickedEvent += () => OnClicked(false);
        AdsProviderBase.OnInterstitialAdStartedEvent += () => OnStarted(false);
        AdsProviderBase.OnInterstitialAdFinishedEvent += _ => OnFinished(false);
        XPromoEvents.OnInterstitialAdStartedEvent += () => OnStarted(true);
        XPromoEvents.OnInterstitialAdFinishedEvent += () => OnFinished(true);
        XPromoEvents.OnInterstitialAdShowFailedEvent += error => OnShowFailed(true, error);
        XPromoEvents.OnInterstitialAdClickedEvent += () => OnClicked(true);
    }

    public override string[]? GetWaterfallFromAdsPlacementProvider(AdPlacementProviderWaterfall adsPlacementProvider) =>
        adsPlacementProvider.interstitial;

    public override void DealProviderAd() => m_adsProvider?.DealInterstial();

    public override AdSchema GetNewAdSchema(bool isXPromoAd) =>
        new AdInterstitialSchema(GetMediatorName(isXPromoAd) ?? string.Empty, m_currentAdLocation ?? string.Empty);

    public override void SetAdUniqueIDToSchema(bool isXPromoAd, AdSchema adSchema) =>
        SetPendingAdUniqueID(isXPromoAd, adSchema, static mediated => mediated.PendingIntData);

    public void SetGDPRManager(GDPRManager? gdprManager) => m_adsCheckCanShow?.SetGDPRManager(gdprManager);

    public bool CanShowIntersitial(string location) =>
        m_adsEnabled && (m_adsCheckCanShow?.CanShowInterstitialAtLocation(location) ?? false) && m_adsProvider != null
        && m_adsProvider.IsInterstitialReady() && !m_adsProvider.IsInterstitialPlacementCapped(location);

    public bool IsInterstitialReady() => m_adsProvider?.IsInterstitialReady() ?? false;

    public void LoadInterstitial()
    {
    }

    public bool TryShowXPromoAd(bool noFill) => false;

    /// <summary>One attempt; <paramref name="onFinish"/> is called once when it is over.</summary>
    public void TryToShowInterstitial(string location, Action? onFinish)
    {
        m_adCallback = onFinish;
        bool notCapped = string.IsNullOrEmpty(location) || m_adsProvider == null || !m_adsProvider.IsInterstitialPlacementCapped(location);
        bool ready = m_adsProvider?.IsInterstitialReady() ?? false;
        if (!m_adsEnabled || m_adsCheckCanShow == null || !m_adsCheckCanShow.CanShowInterstitialAtLocation(location))
        {
            CallInterstitialCallback();
            return;
        }

        m_currentAdLocation = location;
        if (!notCapped && !ready)
        {
            Corvane.Analytics?.SendEvent(EVENT_NOT_LOADED, "location", location);
            CallInterstitialCallback();
            return;
        }

        BeginAttempt();
        if (m_adsProvider != null && m_adsProvider.IsInterstitialReady())
        {
            if (m_adCallback != null)
            {
                m_interstitialClearPopUpRoutine = CoroutineHelper.Instance?.Run(ClearPopUpRoutine());
            }

            m_adsProvider.ShowInterstitial(location);
            return;
        }

        Corvane.Analytics?.AddEvent(new AdNoFillSchema(AD_UNIT_TYPE_INTERSTITIAL));
        CallInterstitialCallback();
        EndAttemptFailed();
    }

    protected override void OnWatchdogExpired()
    {
        CallInterstitialCallback();
        EndAttemptFailed();
    }

    private System.Collections.IEnumerator ClearPopUpRoutine()
    {
        GameObject? template = m_delegate?.GetInterstitialClearTemplate();
        if (template == null)
        {
            m_interstitialClearPopUpRoutine = null;
            yield break;
        }

        yield return new WaitForSeconds(INTERSTITIAL_CLEAR_POP_UP_WAIT_TIME);
        m_interstitialClearPopUpRoutine = null;
        m_clearInterstitialPopUp = PopUpBase.ShowPopup<ClearInterstitialPopUp>(template, CallInterstitialCallback);
    }

    /// <summary>Removes the clear popup, then calls the caller back once, logging what its callback throws.</summary>
    private void CallInterstitialCallback()
    {
        RemoveClearPopUp();
        Action? callback = m_adCallback;
        m_adCallback = null;
        if (callback != null)
        {
            CallCaller(callback, "Interstitial callback");
        }
    }

    private void OnLoadFailed()
    {
        bool waiting = IsAttemptOpen && !IsAdShowing;
        CallInterstitialCallback();
        if (waiting)
        {
            EndAttemptFailed();
        }
    }

    private void OnStarted(bool isXPromoAd)
    {
        SendOrvalisAdEvent(isXPromoAd, AdInteraction.SHOWN);
        EnsureAttemptForShowingAd();
        OnAdStarted();
        RemoveClearPopUp();
    }

    private void OnShowSucceeded() =>
        Corvane.Analytics?.SendEvent(EVENT_DISPLAYED, "location", m_currentAdLocation ?? string.Empty);

    private void OnClicked(bool isXPromoAd)
    {
        SendOrvalisAdEvent(isXPromoAd, AdInteraction.CLICKED);
        if (!isXPromoAd)
        {
            Corvane.Analytics?.SendEvent(EVENT_CLICKED, "location", m_currentAdLocation ?? string.Empty);
        }
    }

    private void OnFinished(bool isXPromoAd)
    {
        string location = m_currentAdLocation ?? string.Empty;
        SendOrvalisAdEvent(isXPromoAd, AdInteraction.CLOSED);
        Corvane.Analytics?.SendEvent(EVENT_CLOSED, "location", location);
        if (!isXPromoAd)
        {
            AdsWatchedTracker.AdWatchedEvent();
        }

        Corvane.Core?.SetInt(BucketUseStats.INTERSTITIALS_WATCHED, (Corvane.Core?.GetInt(BucketUseStats.INTERSTITIALS_WATCHED, 0) ?? 0) + 1);
        CallInterstitialCallback();
        EndAttemptShown(location, AdEvents.SendInterstitialAdShownEvent);
    }

    private void OnShowFailed(bool isXPromoAd, string error)
    {
        if (!isXPromoAd)
        {
            Corvane.Analytics?.SendEvent(EVENT_SHOW_FAILED, [
                new AnalyticsHandler.Param("location", m_currentAdLocation ?? string.Empty),
                new AnalyticsHandler.Param("ads_provider_error", error ?? string.Empty),
            ]);
        }

        CallInterstitialCallback();
        EndAttemptFailed();
    }

    /// <summary>The interstitial started: the popup goes (closing it calls the caller back now), a waiting one never comes.</summary>
    private void RemoveClearPopUp()
    {
        if (m_interstitialClearPopUpRoutine != null)
        {
            CoroutineHelper.Instance?.Stop(m_interstitialClearPopUpRoutine);
            m_interstitialClearPopUpRoutine = null;
        }

        ClearInterstitialPopUp? popUp = ClearPopUp;
        m_clearInterstitialPopUp = null;
        popUp?.Close();
    }
}
