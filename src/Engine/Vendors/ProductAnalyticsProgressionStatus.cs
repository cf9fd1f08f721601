namespace Mirovan.Engine.Vendors;

/// <summary>The product-analytics SDK's progression statuses.</summary>
public enum ProductAnalyticsProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
