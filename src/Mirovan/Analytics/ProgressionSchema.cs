namespace Mirovan.Analytics;

/// <summary>The event "progression" of one item (for example an upgrade).</summary>
public class ProgressionSchema : ClosedSchema
{
    public ProgressionSchema(string itemName)
        : base("progression")
    {
        SetDictValue("app_action_type", itemName);
    }

    public void SetDescription(string desc) => SetDictValue("app_action_context", desc);

    public void SetValue(int val) => SetDictValue("app_action_value", val);
}
