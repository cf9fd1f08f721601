namespace VLAds.Ads;

/// <summary>Base of the interstitial, rewarded-video and banner systems.</summary>
public abstract class AdSystemBase
{
    public const string VELMORA_XPROMO_ANALYTICS_NAME = "Velmora";

    /// <summary>True while any ad is on screen.</summary>
    public static bool s_isAdShowing;

    static AdSystemBase()
    {
        Mirovan.Engine.Core.StaticState.Register(() => s_isAdShowing = false);
    }

    public static bool IsAdShowing => s_isAdShowing;
}
