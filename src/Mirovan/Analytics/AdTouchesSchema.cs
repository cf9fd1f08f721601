using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "ad_touches": a touch on a stage of an ad creative.</summary>
public class AdTouchesSchema : ClosedSchema
{
    public AdTouchesSchema(string? appAdId, string? appAdData, int appAdStageIndex, int appAdPartitionIndex)
        : base("ad_touches")
    {
        SetDictValueWhenNotEmpty<P.AppAdID>(appAdId);
        SetDictValueWhenNotEmpty<P.AppAdData>(appAdData);
        SetDictValue<P.AppAdStageIndex>(appAdStageIndex);
        SetDictValue<P.AppAdPartitionIndex>(appAdPartitionIndex);
    }
}
