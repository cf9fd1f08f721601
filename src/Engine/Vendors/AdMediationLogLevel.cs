namespace Mirovan.Engine.Vendors;

/// <summary>How much the ad-mediation SDK writes to the device log.</summary>
public enum AdMediationLogLevel
{
    None,
    Info,
    Debug,
}
