namespace Mirovan.Engine.Vendors;

/// <summary>One progression event as the product-analytics SDK took it; the score is none when none was passed.</summary>
public sealed record ProductAnalyticsProgression(
    ProductAnalyticsProgressionStatus status,
    string progression01,
    string progression02,
    string progression03,
    int? score);
