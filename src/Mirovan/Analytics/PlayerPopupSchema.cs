using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The open event "player_popup" of one popup: its type, how it was closed and a value. Its join key is its popup type.</summary>
public class PlayerPopupSchema : OpenSchema
{
    public PlayerPopupSchema()
        : base("player_popup")
    {
    }

    public PlayerPopupSchema(string popupType)
        : this()
    {
        SetPopupType(popupType);
    }

    public override string GetUniqueKeyForJoin() => GetDictValue<P.AppActionType, string>() ?? string.Empty;

    public void SetPopupType(string popupType) => SetDictValue<P.AppActionType>(popupType);

    public void SetCloseType(string closeType) => SetDictValue<P.AppActionContext>(closeType);

    public bool HasSetCloseType() => !string.IsNullOrEmpty(GetDictValue<P.AppActionContext, string>());

    public void SetValue(int val) => SetDictValue<P.AppActionValue>(val);

    public void SetAppActionID(string id) => SetDictValue<P.AppActionID>(id);
}
