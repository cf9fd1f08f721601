using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "progression" of one item (for example an upgrade).</summary>
public class ProgressionSchema : ClosedSchema
{
    public ProgressionSchema(string itemName)
        : base("progression")
    {
        SetDictValue<P.AppActionType>(itemName);
    }

    public void SetDescription(string desc) => SetDictValue<P.AppActionContext>(desc);

    public void SetValue(int val) => SetDictValue<P.AppActionValue>(val);
}
