using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "hashed_ad_id": the MD5 of the device's advertising id.</summary>
public class AdvertisingIDSchema : ClosedSchema
{
    public AdvertisingIDSchema(string hashedAdvertisingID)
        : base("hashed_ad_id")
    {
        SetDictValue<P.GameAdvertiserID>(hashedAdvertisingID);
    }
}
