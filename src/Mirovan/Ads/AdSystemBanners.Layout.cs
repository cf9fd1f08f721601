namespace VLAds.Ads;

public partial class AdSystemBanners
{
    public enum BannerSize
    {
        REGULAR = 1,
        LARGE = 2,
        RECTANGULAR = 3,
        SMART = 4,
    }

    public enum BannerPosition
    {
        TOP = 1,
        BOTTOM = 2,
    }
}
