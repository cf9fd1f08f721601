/*
 * Turns the events of the ad provider and of XPromo ads into one VideoResult for whoever called
 * ShowRewardAd. Initialise must come first, because it subscribes the private handlers that hear
 * those events. ShowRewardAd stores the location and the callback, may put up a blocker, opens an
 * attempt and asks the provider for a video. After that an event, the blocker or the watchdog
 * decides the outcome: OnRewarded and OnSkipped answer the caller themselves, while failures go
 * through FailAttempt. CallBack takes the stored callback out of its field before using it, so a
 * later result finds nobody left to answer.
 */
using Mirovan.Ads;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLAds.UI;
using VLCore.UI;
using VLGameSettings.GameSettings;

namespace VLAds.Ads;

/// <summary>
/// Shows a rewarded video at a location and reports its outcome exactly once to the caller: Finished,
/// Skipped, Failed or FailedNoInternet. While the video is awaited the reward-ad blocker may cover the
/// screen (when the settings switch it on), retrying and finally giving up. A new request ends one still in
/// hand first: its caller gets Skipped and its blocker goes. Rewarded videos are not affected by the ads
/// on/off switch.
/// </summary>
public partial class AdSystemRewardVideos : AdSystemBase, RewardAdBlocker.IDelegate
{
    public const string AD_UNIT_TYPE_REWARD = "reward";
    public const int ERROR_CODE_NO_INTERNET = 520;

    public const string EVENT_DISPLAYED = "ad_reward_displayed";
    public const string EVENT_REWARDED = "ad_reward_rewarded";
    public const string EVENT_SKIPPED = "ad_reward_skipped";
    public const string EVENT_FAILED = "ad_reward_failed";

    /// <summary>
    /// Non-null while a caller still waits for its result; ShowRewardAd sets it and CallBack clears
    /// it.
    /// </summary>
    protected Action<AdsManager.VideoResult>? m_adCallback;
    protected IDelegate? m_delegate;
    /// <summary>
    /// Can still refer to a blocker whose engine object is already gone, so read it through
    /// Blocker, which gives null in that case.
    /// </summary>
    protected RewardAdBlocker? m_rewardAdBlocker;

    public AdSystemRewardVideos()
        : base("Reward Videos")
    {
    }

    /// <summary>Gives the template of the reward-ad blocker.</summary>
    public interface IDelegate
    {
        /// <summary>
        /// A null template means that no blocker is put up, whatever the settings say.
        /// </summary>
        GameObject? GetRewardAdBlocker();
    }

    public RewardAdBlocker? Blocker => EngineObject.Exists(m_rewardAdBlocker) ? m_rewardAdBlocker : null;

    /// <summary>
    /// Call once per instance: each call adds another set of handlers, and every ad event would
    /// then be handled twice. The flag handed to the handlers is false for the provider's events
    /// and true for XPromo events.
    /// </summary>
    public void Initialise(AdsProviderBase? adsProvider, IDelegate? del)
    {
        Initialise(adsProvider);
        m_delegate = del;
        AdsProviderBase.OnRewardedVideoAdStartedEvent += () => OnStarted(false);
        AdsProviderBase.OnRewardedVideoAdShowFailedEvent += (code, error) => OnShowFailed(false, code, error);
        AdsProviderBase.OnRewardedVideoAdClickedEvent += _ => SendOrvalisAdEvent(false, AdInteraction.CLICKED);
        AdsProviderBase.OnRewardedVideoAdRewardedEvent += _ => OnRewarded(false);
        AdsProviderBase.OnRewardedVideoAdSkippedEvent += () => OnSkipped(false);
        XPromoEvents.OnRewardAdStartedEvent += () => OnStarted(true);
        XPromoEvents.OnRewardAdShowFailedEvent += (code, error) => OnShowFailed(true, code, error);
        XPromoEvents.OnRewardAdClickedEvent += () => SendOrvalisAdEvent(true, AdInteraction.CLICKED);
        XPromoEvents.OnRewardAdRewardedEvent += () => OnRewarded(true);
        XPromoEvents.OnRewardAdSkippedEvent += () => OnSkipped(true);
    }

    public override string[]? GetWaterfallFromAdsPlacementProvider(AdPlacementProviderWaterfall adsPlacementProvider) =>
        adsPlacementProvider.reward;

    public override void DealProviderAd() => m_adsProvider?.DealRewards();

    public override AdSchema GetNewAdSchema(bool isXPromoAd) =>
        new AdRewardSchema(GetMediatorName(isXPromoAd) ?? string.Empty, m_currentAdLocation ?? string.Empty);

    public override void SetAdUniqueIDToSchema(bool isXPromoAd, AdSchema adSchema) =>
        SetPendingAdUniqueID(isXPromoAd, adSchema, static mediated => mediated.PendingRVData);

    public bool CanShowRewardAd(string location) => m_adsProvider?.IsRewardedVideoAvailable(location) ?? false;

    /// <summary>Starts an attempt; <paramref name="onFinish"/> gets exactly one result.</summary>
    public void ShowRewardAd(string location, Action<AdsManager.VideoResult>? onFinish)
    {
        // Any of the three signs means that an earlier request is not fully closed: an open
        // attempt, an unanswered caller or a blocker still on screen.
        if (IsAttemptOpen || m_adCallback != null || Blocker != null)
        {
            // The earlier caller is answered and its blocker removed before the new attempt starts.
            RemoveBlocker();
            CallBack(AdsManager.VideoResult.Skipped);
            EndAttemptFailed();
        }

        m_currentAdLocation = location;
        m_adCallback = onFinish;
        Corvane.Analytics?.SendEvent(EVENT_DISPLAYED, "location", location ?? string.Empty);
        // The blocker and the attempt are in place before the provider is asked, so an event
        // raised from inside ShowRewardedVideo already finds them.
        TryPutUpBlocker();
        BeginAttempt();
        if (m_adsProvider != null && m_adsProvider.IsRewardedVideoAvailable(location ?? string.Empty))
        {
            m_adsProvider.ShowRewardedVideo(location ?? string.Empty);
            return;
        }

        Corvane.Analytics?.AddEvent(new AdNoFillSchema(AD_UNIT_TYPE_REWARD));
        // Without a blocker nothing would retry, so the caller gets Failed at once. With one the
        // attempt stays open, and the blocker either asks again through RetryRewardVideo or gives
        // up through KillRewardAdBlocker.
        if (Blocker == null)
        {
            FailAttempt(AdsManager.VideoResult.Failed);
        }
    }

    /// <summary>
    /// Asks the provider again within the same attempt: location and callback stay as ShowRewardAd
    /// stored them, and availability is not checked first. Without a location or a provider nothing
    /// happens.
    /// </summary>
    public void RetryRewardVideo()
    {
        if (!string.IsNullOrEmpty(m_currentAdLocation) && m_adsProvider != null)
        {
            m_adsProvider.ShowRewardedVideo(m_currentAdLocation);
        }
    }

    public void KillRewardAdBlocker() => FailAttempt(AdsManager.VideoResult.Failed);

    public bool TryShowXPromoAd(bool noFill) => false;

    /// <summary>
    /// AdsManager.Update drives the watchdog through TickWatchdog; on expiry a caller still waiting
    /// is told Failed.
    /// </summary>
    protected override void OnWatchdogExpired() => FailAttempt(AdsManager.VideoResult.Failed);

    private void TryPutUpBlocker()
    {
        RewardAdBlockerSettings? settings = Corvane.GameSettings?.GetGameSettings()?.adSettings?.rewardAdBlockerSettings;
        GameObject? template = m_delegate?.GetRewardAdBlocker();
        // The pattern also rejects null settings, so a blocker needs both settings that enable it
        // and a template.
        if (settings is not { enabled: true } || template == null)
        {
            return;
        }

        m_rewardAdBlocker = PopUpBase.ShowPopup<RewardAdBlocker>(template, null);
        if (m_rewardAdBlocker != null)
        {
            // Links the blocker's retry and give-up calls to this system; RemoveBlocker cuts the
            // link again.
            m_rewardAdBlocker.m_delegate = this;
        }
    }

    /// <summary>
    /// Only the blocker goes here. The callback stays stored, because the result is known only when
    /// the video is rewarded, skipped or fails.
    /// </summary>
    private void OnStarted(bool isXPromoAd)
    {
        SendOrvalisAdEvent(isXPromoAd, AdInteraction.SHOWN);
        EnsureAttemptForShowingAd();
        OnAdStarted();
        RemoveBlocker();
    }

    private void OnRewarded(bool isXPromoAd)
    {
        SendOrvalisAdEvent(isXPromoAd, AdInteraction.REWARDED);
        string location = m_currentAdLocation ?? string.Empty;
        // Only the provider's videos count as watched and send the rewarded event; an XPromo ad
        // still earns the caller its Finished result.
        if (!isXPromoAd)
        {
            Corvane.Analytics?.SendEvent(EVENT_REWARDED, "location", location);
            AdsWatchedTracker.AdWatchedEvent();
        }

        // The shown events and the caller's reward come while the video still counts as on screen, as for a
        // skipped video's caller; the flag clears only after the reward.
        try
        {
            RaiseAttemptShown(location, AdEvents.SendRewardAdShownEvent);
        }
#pragma warning disable CA1031 // a listener's failure must not keep the caller from its reward
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "Rewarded video shown listeners");
        }

        CallBack(AdsManager.VideoResult.Finished);
        OnAdFinished();
    }

    private void OnSkipped(bool isXPromoAd)
    {
        SendOrvalisAdEvent(isXPromoAd, AdInteraction.SKIPPED);
        // Read before the callback runs, because the caller may request another video from it and
        // so overwrite m_currentAdLocation, while EndAttemptShown needs the location of this one.
        string location = m_currentAdLocation ?? string.Empty;
        if (!isXPromoAd)
        {
            Corvane.Analytics?.SendEvent(EVENT_SKIPPED, "location", location);
        }

        CallBack(AdsManager.VideoResult.Skipped);
        OnAdFinished();
        EndAttemptShown(location, AdEvents.SendRewardAdShownEvent);
    }

    /// <summary>
    /// Ends the attempt unless a blocker that is still retrying keeps it open; in that case the
    /// caller hears nothing yet.
    /// </summary>
    private void OnShowFailed(bool isXPromoAd, int code, string error)
    {
        SendOrvalisAdEvent(isXPromoAd, AdInteraction.FAILED);
        if (!isXPromoAd)
        {
            // The message joins code and text without a separator: code 520 with the text
            // "offline" is sent as "520offline".
            Corvane.Analytics?.SendEvent(EVENT_FAILED, [
                new AnalyticsHandler.Param("location", m_currentAdLocation ?? string.Empty),
                new AnalyticsHandler.Param("message", code.ToString(System.Globalization.CultureInfo.InvariantCulture) + error),
            ]);
        }

        // A missing connection skips the blocker's retries and gives the caller its own result,
        // FailedNoInternet.
        if (code == ERROR_CODE_NO_INTERNET)
        {
            FailAttempt(AdsManager.VideoResult.FailedNoInternet);
            return;
        }

        // OnStarted has already removed the blocker of a video that began to play, so a failure
        // after the start gets no retry and ends as Failed.
        RewardAdBlocker? blocker = Blocker;
        if (blocker != null)
        {
            blocker.AdShowFailed();
            // The blocker is told of the failure first and only then asked whether it is finished,
            // so its answer takes this failure into account.
            if (!blocker.IsFinished())
            {
                return;
            }
        }

        FailAttempt(AdsManager.VideoResult.Failed);
    }

    /// <summary>Removes the blocker, gives the caller the result and ends the attempt as failed.</summary>
    private void FailAttempt(AdsManager.VideoResult result)
    {
        // Goes before the callback, so a request made from inside the callback does not lose the
        // new blocker it has just put up.
        RemoveBlocker();
        CallBack(result);
        EndAttemptFailed();
    }

    private void RemoveBlocker()
    {
        RewardAdBlocker? blocker = Blocker;
        m_rewardAdBlocker = null;
        if (blocker != null)
        {
            // Detached before it is destroyed, so nothing the blocker does on its way out can
            // retry or fail an attempt here.
            blocker.m_delegate = null;
            EngineObject.Destroy(blocker.gameObject);
        }
    }

    private void CallBack(AdsManager.VideoResult result)
    {
        Action<AdsManager.VideoResult>? callback = m_adCallback;
        // Cleared before the call, for two reasons: a second result finds null and is dropped, and
        // a callback stored by a new request made during the call is not wiped. If Finished is
        // followed by a skip event, the caller hears only Finished.
        m_adCallback = null;
        if (callback != null)
        {
            CallCaller(() => callback(result), "Rewarded video callback");
        }
    }
}
