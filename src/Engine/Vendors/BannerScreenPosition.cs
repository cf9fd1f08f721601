namespace Mirovan.Engine.Vendors;

/// <summary>Where the ad-mediation SDK draws a banner.</summary>
public enum BannerScreenPosition
{
    TopCenter,
    BottomCenter,
}
