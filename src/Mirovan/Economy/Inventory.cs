namespace VLServer.Requests;

/// <summary>The player's inventory ("base_inventory"): the quantity of every item, by item code.</summary>
public class Inventory : ServerObjectDocument
{
    public Dictionary<string, int>? balances;
    public string? playerID;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("balances", () => balances, false);
        AddMapping("player_id", () => playerID, false);
    }
}
