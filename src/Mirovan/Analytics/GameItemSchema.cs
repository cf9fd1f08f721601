using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "game_item": an item gained, with its quantity and context.</summary>
public class GameItemSchema : ClosedSchema
{
    public GameItemSchema(string itemID, int quantity, string context)
        : base("game_item")
    {
        SetDictValue<P.GameItemContext>(context);
        SetDictValue<P.GameItemType>(itemID);
        SetDictValue<P.GameItemValue>(quantity);
    }
}
