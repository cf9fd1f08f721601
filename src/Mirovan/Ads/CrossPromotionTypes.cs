namespace Mirovan.Ads;

/// <summary>The cross-promotion location names; the server's location documents use them and they key the save data.</summary>
public static class CrossPromotionTypes
{
    public const string AMBIENT = "Ambient";
    public const string INTERSTITIAL = "Interstitial";
    public const string BANNER = "Banner";
    public const string BOOT_INTERS = "Boot";
    public const string FEATURED = "Feature";
    public const string SETTINGS = "Settings Popup";
}
