using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

/// <summary>
/// One player's economy as the backend keeps it: currency balances and item quantities, the index
/// of the last journal entry taken, and every entry taken, in the order it was applied.
/// </summary>
public sealed class BackendEconomyAccount
{
    public required string PlayerId { get; init; }

    public Dictionary<string, long> Balances { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, long> Inventory { get; } = new(StringComparer.Ordinal);

    /// <summary>The index of the last journal entry taken; 0 before the first.</summary>
    public int LastIndexTaken { get; set; }

    /// <summary>Every journal entry taken, as sent.</summary>
    public List<JsonObject> Applied { get; } = [];

    public long BankUpdatedOn { get; set; }

    public long InventoryUpdatedOn { get; set; }

    public JsonObject BankDocument() => new()
    {
        ["object_id"] = "bank_" + PlayerId,
        ["object_type"] = "bank",
        ["created_on"] = 1,
        ["updated_on"] = BankUpdatedOn,
        ["deleted_on"] = 0,
        ["balances"] = Table(Balances),
    };

    public JsonObject InventoryDocument() => new()
    {
        ["object_id"] = "inventory_" + PlayerId,
        ["object_type"] = "base_inventory",
        ["created_on"] = 1,
        ["updated_on"] = InventoryUpdatedOn,
        ["deleted_on"] = 0,
        ["player_id"] = PlayerId,
        ["balances"] = Table(Inventory),
    };

    private static JsonObject Table(Dictionary<string, long> values)
    {
        var table = new JsonObject();
        foreach (KeyValuePair<string, long> pair in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            table[pair.Key] = pair.Value;
        }

        return table;
    }
}
