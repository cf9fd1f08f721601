using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "ad_banner": one step of a banner ad under its mediator.</summary>
public class AdBannerSchema : AdSchema
{
    public AdBannerSchema(string adMediator)
        : base("ad_banner")
    {
        SetDictValue<P.AppAdContext>(adMediator);
    }
}
