using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "idfa_answered": whether the player accepted ad tracking.</summary>
public class IDFAAnsweredSchema : ClosedSchema
{
    public IDFAAnsweredSchema(bool accepted)
        : base("idfa_answered")
    {
        SetDictValue<P.AppActionAccepted>(accepted);
    }
}
