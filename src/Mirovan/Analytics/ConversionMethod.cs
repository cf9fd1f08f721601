namespace Mirovan.Analytics;

/// <summary>What the attribution conversion value is computed from.</summary>
public enum ConversionMethod
{
    REVENUE = 0,
    IMPRESSION = 1,
    SESSION = 2,
}
