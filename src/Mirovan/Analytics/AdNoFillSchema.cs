using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "no_fill": an ad format had nothing to show.</summary>
public class AdNoFillSchema : ClosedSchema
{
    public AdNoFillSchema(string? adUnitFormat)
        : base("no_fill")
    {
        SetDictValueWhenNotEmpty<P.AppAdUnitFormat>(adUnitFormat);
    }
}
