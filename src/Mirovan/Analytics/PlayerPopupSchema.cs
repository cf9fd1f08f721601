namespace Mirovan.Analytics;

/// <summary>The open event "player_popup" of one popup: its type, how it was closed and a value.</summary>
public class PlayerPopupSchema : OpenSchema
{
    private const string APP_ACTION_TYPE = "app_action_type";
    private const string APP_ACTION_CONTEXT = "app_action_context";

    public PlayerPopupSchema()
        : base("player_popup")
    {
    }

    public PlayerPopupSchema(string popupType)
        : this()
    {
        SetPopupType(popupType);
    }

    public override string GetUniqueKeyForJoin() => GetDictValue(APP_ACTION_TYPE, string.Empty);

    public void SetPopupType(string popupType) => SetDictValue(APP_ACTION_TYPE, popupType);

    public void SetCloseType(string closeType) => SetDictValue(APP_ACTION_CONTEXT, closeType);

    public bool HasSetCloseType() => !string.IsNullOrEmpty(GetDictValue(APP_ACTION_CONTEXT, string.Empty));

    public void SetValue(int val) => SetDictValue("app_action_value", val);

    public void SetAppActionID(string id) => SetDictValue("app_action_id", id);
}
