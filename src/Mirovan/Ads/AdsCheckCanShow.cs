using Mirovan.Consent;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.Utils;
using VLGameSettings.GameSettings;

namespace VLAds.Ads;

/// <summary>
/// The interstitial pacing rules of the settings, all compared strictly against the device's epoch
/// milliseconds: start delays since the application started (the first boot's own one too), a cooldown after
/// the last rewarded video, a global cooldown after the last interstitial (longer by the consent multiplier
/// for a player who answered without consenting) and per location a switch and a cooldown. The stamps are
/// shared by every instance and kept in memory only.
/// </summary>
public class AdsCheckCanShow
{
    private static long m_timeSinceLastRewardAd;
    private static long m_timeSinceLastInterstitial;
    private static readonly Dictionary<string, long> m_timeSinceLastInterstitialAtLocation = new(StringComparer.Ordinal);

    private GDPRManager? m_gdprManager;

    static AdsCheckCanShow()
    {
        StaticState.Register(() =>
        {
            m_timeSinceLastRewardAd = 0;
            m_timeSinceLastInterstitial = 0;
            m_timeSinceLastInterstitialAtLocation.Clear();
        });
    }

    public AdsCheckCanShow()
    {
        AdEvents.RewardAdShown += UpdateLastRewardAdTime;
        AdEvents.InterstitialAdShown += UpdateLastInterstialAdTime;
        AdEvents.CrossPromotionAdShown += UpdateLastInterstialAdTime;
    }

    public void SetGDPRManager(GDPRManager? gdprManager) => m_gdprManager = gdprManager;

    public bool CanShowInterstitialAtLocation(string? location)
    {
        AdSettings? adSettings = Corvane.GameSettings?.GetGameSettings()?.adSettings;
        if (adSettings == null || !CanShowAnyInterstitial(adSettings))
        {
            return false;
        }

        InterstitialLocation? rule = adSettings.interstitialLocationSettings?.FirstOrDefault(l => l != null && string.Equals(l.location, location, StringComparison.Ordinal));
        if (rule == null || !rule.canShow)
        {
            return false;
        }

        return !m_timeSinceLastInterstitialAtLocation.TryGetValue(location!, out long stamp) || rule.cooldown < TimeUtils.GetEpochTimeMills() - stamp;
    }

    public bool CanShowAnyInterstitial() =>
        Corvane.GameSettings?.GetGameSettings()?.adSettings is { } adSettings && CanShowAnyInterstitial(adSettings);

    /// <summary>The global cooldown in milliseconds, times the consent multiplier for a player who refused consent.</summary>
    public long GetInterstitialGlobalCoolDown()
    {
        GameSettings? settings = Corvane.GameSettings?.GetGameSettings();
        long cooldown = settings?.GetInterstitialGlobalCoolDown() ?? 0;
        if (settings?.gdpr is { enabled: true } gdpr && m_gdprManager != null && m_gdprManager.HasAnsweredGDPR() && !m_gdprManager.HasGivenConsent())
        {
            return (long)(cooldown * (double)gdpr.interstitialGlobalCoolDownNoConsentMultiplier);
        }

        return cooldown;
    }

    public void UpdateLastInterstialAdTime(string? location)
    {
        if (location == null)
        {
            return;
        }

        long now = TimeUtils.GetEpochTimeMills();
        m_timeSinceLastInterstitial = now;
        m_timeSinceLastInterstitialAtLocation[location] = now;
    }

    public void UpdateLastRewardAdTime(string? location) => m_timeSinceLastRewardAd = TimeUtils.GetEpochTimeMills();

    private bool CanShowAnyInterstitial(AdSettings adSettings)
    {
        long sinceStart = (long)(Time.realtimeSinceStartup * 1000f);
        int boots = Corvane.Core?.GetUseStats()?.GetNumberOfBoots() ?? 1;
        long now = TimeUtils.GetEpochTimeMills();
        return adSettings.interstitialStartDelay < sinceStart
            && (boots >= 2 || adSettings.firstTimeInterstitialStartDelay < sinceStart)
            && now - m_timeSinceLastRewardAd > adSettings.rewardAdInterstitialCooldown
            && now - m_timeSinceLastInterstitial > GetInterstitialGlobalCoolDown();
    }
}
