using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>
/// Interstitial pacing, in milliseconds. Every comparison is strict: an interstitial may show once
/// the time since start exceeds <see cref="interstitialStartDelay"/> (and, on the first boot,
/// <see cref="firstTimeInterstitialStartDelay"/>), the time since the last rewarded video exceeds
/// <see cref="rewardAdInterstitialCooldown"/> and the time since the last interstitial exceeds the
/// global cool-down. A location without an entry never shows one.
/// </summary>
public class AdSettings : ServerObjectBase
{
    public long interstitialGlobalCoolDown;
    public long rewardAdInterstitialCooldown;
    public long firstTimeInterstitialStartDelay;
    public long interstitialStartDelay;
    public long bannerCountUpTime;
    public bool regularBannersEnabled = true;
    public bool rectangularBannersEnabled;
    public InterstitialLocation[]? interstitialLocationSettings;

    /// <summary>The waiting popup of rewarded videos; none when missing.</summary>
    public RewardAdBlockerSettings? rewardAdBlockerSettings;

    /// <summary>
    /// Real time after the start of a full-screen ad attempt at which an attempt that never ended is ended as
    /// failed (an ad network that hangs); 0 or less never ends one.
    /// </summary>
    public long adShowWatchdogTimeout = 90000;

    protected override void AddMappings()
    {
        AddMapping("interstitialGlobalCoolDown", () => interstitialGlobalCoolDown, false);
        AddMapping("rewardAdInterstitialCooldown", () => rewardAdInterstitialCooldown, false);
        AddMapping("firstTimeInterstitialStartDelay", () => firstTimeInterstitialStartDelay, false);
        AddMapping("interstitialStartDelay", () => interstitialStartDelay, false);
        AddMapping("bannerCountUpTime", () => bannerCountUpTime, false);
        AddMapping("regularBannersEnabled", () => regularBannersEnabled, false);
        AddMapping("rectangularBannersEnabled", () => rectangularBannersEnabled, false);
        AddMapping("interstitialLocationSettings", () => interstitialLocationSettings, false);
        AddMapping("rewardAdBlockerSettings", () => rewardAdBlockerSettings, false);
        AddMapping("adShowWatchdogTimeout", () => adShowWatchdogTimeout, false);
    }
}
