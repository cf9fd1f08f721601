/*
 * Turns the mediation SDK's reports into state changes, hub events and analytics records. The Deal
 * methods and Init subscribe these handlers, so reports reach them only afterwards. The ready and
 * loading flags set here are shared with the load and show methods, which return early on them, so
 * a handler clears the flag before asking for a reload. A reward is held from its own report until
 * the video closes. Impression data ends in RecordImpression, which builds the schema its caller
 * names.
 */
using Mirovan.Analytics;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;

namespace VLAds.Ads;

public partial class AdsProviderMediated
{
    private void OnInterstitialLoaded(string adUnitId)
    {
        m_isInterstitialReady = true;
        m_exponentialRetryInt?.ResetPow();
        OnInterstitialAdReady();
    }

    private void OnInterstitialFailed(string adUnitId, string error)
    {
        m_isInterstitialReady = false;
        OnInterstitialAdLoadFailed(error);
        // Nothing is requested here: the retry timer calls LoadInterstitial once Tick has run it
        // down, which spaces out repeated failures.
        m_exponentialRetryInt?.StartRetryTimer();
    }

    private void OnInterstitialShown(string adUnitId)
    {
        OnInterstitialAdStarted();
        OnInterstitialAdShowSucceeded();
    }

    private void OnInterstitialClicked(string adUnitId) => OnInterstitialAdClicked();

    private void OnInterstitialDismissed(string adUnitId)
    {
        LoadInterstitial();
        OnInterstitialAdFinished(adUnitId);
    }

    private void OnInterstitialExpired(string adUnitId)
    {
        // Must come before the load, which returns at once while an interstitial counts as ready.
        m_isInterstitialReady = false;
        LoadInterstitial();
    }

    private void RewardedVelmoraIntLoaded(string adUnitId, AdImpressionData impressionData) =>
        RecordLoadedImpression(m_pendingImpressionDataInt, impressionData);

    private void OnRewardedLoaded(string adUnitId)
    {
        m_isRewardedReady = true;
        m_rewardedVideoLoading = false;
        m_exponentialRetryRV?.ResetPow();
    }

    private void OnRewardedLoadFailed(string adUnitId, string error)
    {
        // Cleared before the timer starts, because the retry's LoadRewardedVideo does nothing
        // while a load counts as running.
        m_rewardedVideoLoading = false;
        m_exponentialRetryRV?.StartRetryTimer();
    }

    private void OnRewardedShown(string adUnitId) => OnRewardedVideoAdStarted();

    private void OnRewardedClicked(string adUnitId) =>
        OnRewardedVideoAdClicked(new AdSystemRewardVideos.AdPlacement(adUnitId, string.Empty, 0));

    private void OnRewardedReceivedReward(string adUnitId, string rewardName, float amount)
    {
        // Held for OnRewardedClosed to hand out. The cast drops the fraction, so an amount of 2.9
        // becomes 2.
        m_rewardAdPlacement = new AdSystemRewardVideos.AdPlacement(adUnitId, rewardName ?? string.Empty, (int)amount);
        m_rewardAdRewarded = true;
        m_isRewardedReady = false;
        LoadRewardedVideo();
    }

    private void OnRewardedClosed(string adUnitId)
    {
        // After a reward the next video was already requested, so this path leaves the ready flag
        // alone: it may by now describe the new video.
        if (m_rewardAdRewarded && m_rewardAdPlacement != null)
        {
            OnRewardedVideoAdRewarded(m_rewardAdPlacement);
        }
        else
        {
            m_isRewardedReady = false;
            LoadRewardedVideo();
            OnRewardedVideoAdSkipped();
        }

        m_rewardAdRewarded = false;
        m_rewardAdPlacement = null;
    }

    /// <summary>Reported to analytics only; the video is reloaded.</summary>
    private void OnRewardedFailedToPlay(string adUnitId, string error)
    {
        RecordImpression<AdImpressionErrorSchema>(m_pendingImpressionDataRV.GetImpressionData, m_pendingImpressionDataRV.GetAdUniqueID(), null);
        m_isRewardedReady = false;
        LoadRewardedVideo();
    }

    private void RewardedVelmoraRVLoaded(string adUnitId, AdImpressionData impressionData) =>
        RecordLoadedImpression(m_pendingImpressionDataRV, impressionData);

    private void OnBannerLoaded(string adUnitId, int height) => OnBannerAdLoaded();

    private void OnBannerFailed(string adUnitId, string error) => OnBannerAdLoadFailed(error);

    private void OnBannerClicked(string adUnitId) => OnBannerAdClicked();

    private void OnBannerExpanded(string adUnitId) => OnBannerAdScreenPresented();

    private void OnBannerCollapsed(string adUnitId) => OnBannerAdScreenDismissed();

    /// <summary>
    /// The data comes straight from the report, not from a pending wrapper, so unique id and load
    /// time stay null.
    /// </summary>
    private void OnImpressionTrackedEvent(string adUnitId, AdImpressionData impressionData) =>
        RecordImpression<AdImpressionStandardSchema>(impressionData, null, null);

    private static void RecordLoadedImpression(ImpressionDataWrapper wrapper, AdImpressionData impressionData)
    {
        // The wrapper must take the new data first, since the record is read back from it.
        wrapper.AdLoaded(impressionData);
        RecordImpression<AdImpressionLoadedSchema>(wrapper.GetImpressionData, wrapper.GetAdUniqueID(), wrapper.GetLoadDuration());
    }

    /// <summary>Before a show, in this order: the early schema, the impression record, the early-impression event.</summary>
    private void SendEarlyImpression(ImpressionDataWrapper wrapper)
    {
        RecordImpression<AdImpressionEarlySchema>(wrapper.GetImpressionData, wrapper.GetAdUniqueID(), null);
        m_adsServer?.SendImpressionRecord(wrapper.GetJsonRepresenation(), wrapper.GetAdUniqueID());
        MediatedAdEvents.SendEarlyImpressionEvent(wrapper);
    }

    private static void RecordImpression<T>(AdImpressionData data, string? adUniqueId, long? loadTime)
        where T : AdImpressionSchema
    {
        // Matched by position to a constructor of T at run time: these 18 values must fit its
        // parameters in number, order and type, or CreateInstance throws. A null app version
        // becomes an empty string; other nulls pass through.
        object?[] values =
        [
            data.appVersion ?? string.Empty, data.adUnitId, data.adUnitName, data.adUnitFormat, data.impressionId, data.currency,
            data.publisherRevenue, data.adGroupId, data.adGroupName, data.adGroupType, data.adGroupPriority, data.country,
            data.precision, data.networkName, data.networkPlacementId, data.jsonRepresentation, adUniqueId, loadTime,
        ];
        var schema = (T)Activator.CreateInstance(typeof(T), values)!;
        Corvane.Analytics?.AddEvent(schema);
    }
}
