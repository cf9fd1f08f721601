/*
 * Keeps the latest catalogue and inventory answers and works out from them what the player holds.
 * Initialise and HandleNewPlayer start both requests through InventoryServer, which calls back
 * into this class: SetInventoryItems replaces the catalogue list and maps, and the inventory
 * callbacks replace the stored response handler. Quantity and ownership reads add the journal's
 * waiting entries to the server's figure at the moment of the call, so a change counts before the
 * server has confirmed it. Until the first answers arrive, look-ups give null or empty results.
 */
using Mirovan.Analytics;
using Mirovan.Foundation;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Economy;

/// <summary>
/// The item catalogue and the player's inventory: fetched at start-up and for a new player, kept
/// in look-up maps, and combined with the journal's waiting inventory entries for ownership.
/// </summary>
public class InventoryItemManager : InventoryServer.IDelegate
{
    protected InventoryServer? m_inventoryServer;
    /// <summary>
    /// Null until the first catalogue answer. After that it holds the non-null items in answer
    /// order, including those with a duplicate code or none, which the map by code leaves out.
    /// </summary>
    protected List<InventoryItem>? m_inventoryItems;
    protected Dictionary<string, InventoryItem> m_inventoryItemsByCode = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by objectID, the value an item's groupId holds.
    /// </summary>
    protected Dictionary<string, InventoryGroup> m_inventoryGroups = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by code, so finding a category by its objectID means scanning the values.
    /// </summary>
    protected Dictionary<string, InventoryCategory> m_inventoryCategories = new(StringComparer.Ordinal);
    protected List<ItemRarity> m_itemRarities = [];
    /// <summary>
    /// The latest inventory answer, live or cached. The Inventory is looked up in it at each read;
    /// null means that no answer has arrived.
    /// </summary>
    protected ResponseObjectHandler? m_responseObjectHandler;
    protected MutationHistoryManager? m_mutationHistoryManager;

    public void Initialise(MutationHistoryManager mutationHistoryManager)
    {
        // Set before the requests go out, so that ownership checks made while an answer is handled
        // already count the journal.
        m_mutationHistoryManager = mutationHistoryManager;
        m_inventoryServer = new InventoryServer(this);
        m_inventoryServer.GetInventoryItems(0);
        m_inventoryServer.GetInventory(0);
        ServerEvents.NewPlayer += HandleNewPlayer;
    }

    public void HandleNewPlayer(Player player)
    {
        // The old catalogue and inventory stay in use until the new answers replace them.
        m_inventoryServer?.GetInventoryItems(0);
        m_inventoryServer?.GetInventory(0);
    }

    public bool HasInventory() => m_responseObjectHandler != null;

    public Inventory? GetInventoryObjectFromCache()
    {
        if (m_responseObjectHandler == null)
        {
            return null;
        }

        // InventoryServer searches for Inventory both as hit and as helper, so the helper object
        // stands in when the first hit is missing or of another type.
        return m_responseObjectHandler.GetHitFromIndex(0) as Inventory ?? m_responseObjectHandler.GetHelperObject<Inventory>();
    }

    /// <summary>True when every item the product grants is owned; false for a product that grants none.</summary>
    public bool HasPurchasedProduct(Product? product)
    {
        if (product == null)
        {
            return false;
        }

        List<string> codes = product.GetInventoryItemCodes();
        // All is true for an empty list, so the count check is what keeps a product without grants
        // from counting as owned. With codes "a" and "b", owning just "a" gives false.
        return codes.Count > 0 && codes.All(Owns);
    }

    public bool GetPlayerOwnsInventoryItem(InventoryItem? invItem) => invItem?.code != null && Owns(invItem.code);

    /// <summary>The server quantity plus the journal's waiting entries for the item.</summary>
    public long GetPlayerInventoryQuantityOfInventoryItem(InventoryItem? invItem)
    {
        if (invItem?.code == null)
        {
            return 0;
        }

        // A missing inventory reads as 0, so waiting entries count even before the first answer:
        // no inventory and a journal sum of 3 give 3. The result is not clamped: 1 on the server
        // and -2 waiting give -1.
        return GetInventoryObjectFromCache().GetInventoryItemBalance(invItem.code)
            + (m_mutationHistoryManager?.GetInventoryMutation(invItem.code) ?? 0);
    }

    public List<InventoryItem>? GetInventoryItems() => m_inventoryItems;

    public InventoryItem? GetInventoryItem(string? code) =>
        code != null && m_inventoryItemsByCode.TryGetValue(code, out InventoryItem? item) ? item : null;

    public InventoryItem? GetInventoryItemWithClientID(string? clientID) =>
        m_inventoryItems?.FirstOrDefault(i => i.clientID == clientID);

    public List<InventoryItem> GetInventoryItemsByCategory(string? categoryCode)
    {
        // Items point to their category by objectID, so the code must first be turned into its
        // category; an unknown code gives an empty list.
        if (m_inventoryItems == null || categoryCode == null
            || !m_inventoryCategories.TryGetValue(categoryCode, out InventoryCategory? category))
        {
            return [];
        }

        return m_inventoryItems.Where(i => i.categoryID == category.objectID).ToList();
    }

    public List<InventoryItem> GetInventoryItemsByRarity(string? rarity)
    {
        // When several rarities share a code the last one decides, as it does for categories.
        ItemRarity? found = m_itemRarities.LastOrDefault(r => r.code == rarity);
        if (m_inventoryItems == null || found == null)
        {
            return [];
        }

        return m_inventoryItems.Where(i => i.itemRarityID == found.objectID).ToList();
    }

    public string GetCategoryCode(string? categoryID) =>
        m_inventoryCategories.Values.LastOrDefault(c => c.objectID == categoryID)?.code ?? string.Empty;

    public ItemRarity? GetInventoryItemRarietyWithClientID(string? clientID)
    {
        // A matching item whose rarity is unknown does not end the search: a later item with the
        // same clientID may still supply one.
        foreach (InventoryItem item in m_inventoryItems ?? [])
        {
            if (item.clientID != clientID)
            {
                continue;
            }

            ItemRarity? rarity = m_itemRarities.FirstOrDefault(r => r.objectID == item.itemRarityID);
            if (rarity != null)
            {
                return rarity;
            }
        }

        return null;
    }

    public ItemRarity? GetInventoryItemRarietyWithID(string? id) => m_itemRarities.FirstOrDefault(r => r.objectID == id);

    public InventoryGroup? GetInventoryItemGroupWithGroupID(string? groupID) =>
        groupID != null && m_inventoryGroups.TryGetValue(groupID, out InventoryGroup? group) ? group : null;

    /// <summary>Records one journal entry and queues one game-item event per side effect of the product.</summary>
    public void PurchaseInventoryItemsFromProduct(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        foreach (Product.SideEffect? effect in product.sideEffects ?? [])
        {
            // A side effect without a code names no item and is skipped, while the rest of the
            // product's effects still go through.
            if (effect == null || string.IsNullOrEmpty(effect.relatedCode))
            {
                continue;
            }

            m_mutationHistoryManager?.DoInventoryTransaction(effect.relatedCode, effect.quantity);
            Corvane.Analytics?.AddEvent(
                new GameItemSchema(effect.relatedCode, effect.quantity, "purchase from product " + product.code));
        }
    }

    public void InventorySuccess(ResponseObjectHandler responseObjectHandler)
    {
        // Stored before the event is sent, so that listeners read this answer and not the one
        // before.
        m_responseObjectHandler = responseObjectHandler;
        MarketEvents.SendInventoryFetchedEvent();
    }

    /// <summary>
    /// A cached answer is stored in the same way but sends no event, since InventoryFetched stands
    /// for live answers.
    /// </summary>
    public void InventoryCacheSuccess(ResponseObjectHandler responseObjectHandler) =>
        m_responseObjectHandler = responseObjectHandler;

    /// <summary>Rebuilds the catalogue; duplicates keep the first item of a code, the last group of an id and the last category of a code.</summary>
    public void SetInventoryItems(List<InventoryItem?> inventoryitems, List<InventoryGroup> inventoryGroups,
        List<InventoryCategory> inventoryCategories, List<ItemRarity> itemRarities)
    {
        // The list and maps are built aside and assigned together at the end, so an exception
        // while building leaves the previous catalogue whole.
        var items = new List<InventoryItem>();
        var byCode = new Dictionary<string, InventoryItem>(StringComparer.Ordinal);
        foreach (InventoryItem? item in inventoryitems)
        {
            if (item == null)
            {
                continue;
            }

            items.Add(item);
            if (item.code != null)
            {
                byCode.TryAdd(item.code, item);
            }
        }

        var groups = new Dictionary<string, InventoryGroup>(StringComparer.Ordinal);
        foreach (InventoryGroup group in inventoryGroups)
        {
            if (group?.objectID != null)
            {
                groups[group.objectID] = group;
            }
        }

        var categories = new Dictionary<string, InventoryCategory>(StringComparer.Ordinal);
        foreach (InventoryCategory category in inventoryCategories)
        {
            if (category?.code != null)
            {
                categories[category.code] = category;
            }
        }

        m_inventoryItems = items;
        m_inventoryItemsByCode = byCode;
        m_inventoryGroups = groups;
        m_inventoryCategories = categories;
        m_itemRarities = itemRarities ?? [];
        // Sent after the last assignment, so that listeners find items, groups, categories and
        // rarities from the same answer.
        MarketEvents.SendInventoryItemsFetchedEvent();
    }

    /// <summary>
    /// A failed request changes nothing here: the last stored answer stays readable and no event is
    /// sent.
    /// </summary>
    public void FailedInventory()
    {
    }

    public void FailedInventoryItems()
    {
    }

    /// <summary>Owned when the server quantity plus the journal's waiting entries for the code is above 0.</summary>
    private bool Owns(string code) =>
        GetInventoryObjectFromCache().GetInventoryItemBalance(code)
        + (m_mutationHistoryManager?.GetInventoryItemBalance(code) ?? 0) > 0;
}
