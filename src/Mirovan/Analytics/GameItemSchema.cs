namespace Mirovan.Analytics;

/// <summary>The event "game_item": an item gained, with its quantity and context.</summary>
public class GameItemSchema : ClosedSchema
{
    public GameItemSchema(string itemID, int quantity, string context)
        : base("game_item")
    {
        SetDictValue("game_item_context", context);
        SetDictValue("game_item_type", itemID);
        SetDictValue("game_item_value", quantity);
    }
}
