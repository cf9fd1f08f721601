namespace Mirovan.Engine.Vendors;

/// <summary>The three kinds of ad the ad-mediation SDK deals.</summary>
public enum AdFormat
{
    Interstitial,
    RewardedVideo,
    Banner,
}
