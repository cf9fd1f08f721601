/*
 * Ties a rarity's fields to their document names. An item's itemRarityID is matched against the
 * rarity's objectID, while GetInventoryItemsByRarity starts from the code and finds the objectID
 * through it.
 */
namespace VLServer.Requests;

/// <summary>A rarity of catalogue items ("item_rarity").</summary>
public class ItemRarity : ServerObjectDocument
{
    public string? name;
    public string? description;
    public string? code;
    public float weight;
    public int payback;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", () => name, false);
        AddMapping("description", () => description, false);
        AddMapping("code", () => code, false);
        AddMapping("weight", () => weight, false);
        AddMapping("payback", () => payback, false);
    }
}
