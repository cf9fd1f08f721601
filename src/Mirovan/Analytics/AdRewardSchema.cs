using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "ad_reward": one step of a rewarded video under its mediator at a location.</summary>
public class AdRewardSchema : AdSchema
{
    public AdRewardSchema(string mediator, string location)
        : base("ad_reward")
    {
        SetDictValue<P.AppAdContext>(mediator);
        SetDictValue<P.AppAdLocation>(location);
    }
}
