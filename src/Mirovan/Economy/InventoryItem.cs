/*
 * Ties a catalogue item's fields to their document names, some of which differ from the field
 * names, such as item_category_id for categoryID. The item links to its category, group and rarity
 * by id, and InventoryItemManager resolves those links.
 */
namespace VLServer.Requests;

/// <summary>An item of the catalogue ("inventory_item"); its code names it in inventory balances and journal entries.</summary>
public class InventoryItem : ServerObjectDocument
{
    public string? name;
    public string? description;
    public bool consumable;
    /// <summary>
    /// A second look-up key beside code; it has no map, so finding an item by it scans the list.
    /// </summary>
    public string? clientID;
    /// <summary>
    /// Holds the category's objectID, not its code.
    /// </summary>
    public string? categoryID;
    public string? groupId;
    public string? imageURL;
    public string? code;
    public PurchaseRule[]? purchaseRules;
    public int maxQuantity;
    public string? itemRarityID;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", () => name, false);
        AddMapping("description", () => description, false);
        AddMapping("consumable", () => consumable, false);
        AddMapping("client_id", () => clientID, false);
        AddMapping("item_category_id", () => categoryID, false);
        AddMapping("inventory_group_id", () => groupId, false);
        AddMapping("image_url", () => imageURL, false);
        AddMapping("code", () => code, false);
        AddMapping("purchase_rules", () => purchaseRules, false);
        AddMapping("max_quantity", () => maxQuantity, false);
        AddMapping("item_rarity_id", () => itemRarityID, false);
    }
}
