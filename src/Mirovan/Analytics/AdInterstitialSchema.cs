using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "ad_interstitial": one step of an interstitial ad under its mediator at a location.</summary>
public class AdInterstitialSchema : AdSchema
{
    public AdInterstitialSchema(string mediator, string location)
        : base("ad_interstitial")
    {
        SetDictValue<P.AppAdContext>(mediator);
        SetDictValue<P.AppAdLocation>(location);
    }
}
