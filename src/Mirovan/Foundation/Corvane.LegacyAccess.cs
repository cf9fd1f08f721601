/*
 * Serves older game code with item, group, rarity and category look-ups, and is reached through
 * MarketAccess.Deprecated, which gives it the same market manager. Without a manager, single
 * look-ups answer null, lists come back empty, ownership is false and transactions do nothing.
 */
using Mirovan.Economy;
using VLServer.Requests;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>The inventory and catalogue look-ups kept for older game code.</summary>
    public sealed class LegacyAccess
    {
        private readonly MarketManager? m_marketManager;

        internal LegacyAccess(MarketManager? marketManager)
        {
            m_marketManager = marketManager;
        }

        public InventoryItem? GetInventoryItemWithClientID(string clientID) =>
            m_marketManager?.GetInventoryItemWithClientID(clientID);

        /// <summary>
        /// Has no result, so a caller who needs to know the outcome has to look it up afterwards,
        /// for example with PlayerOwnsInventoryItem. A null item is passed on to the manager.
        /// </summary>
        public void DoInventoryTransaction(InventoryItem? invItem, int count) =>
            m_marketManager?.DoInventoryTransaction(invItem, count);

        public bool PlayerOwnsInventoryItem(InventoryItem? invItem) =>
            m_marketManager?.PlayerOwnsInventoryItem(invItem) ?? false;

        /// <summary>
        /// The fallback is a new list at each call, so callers can loop without a null test and may
        /// change it freely.
        /// </summary>
        public List<InventoryItem> GetInventoryItemsByCategory(string category) =>
            m_marketManager?.GetInventoryItemsByCategory(category) ?? new List<InventoryItem>();

        public InventoryItem? GetInventoryItemWithCode(string code) => m_marketManager?.GetInventoryItemWithCode(code);

        public InventoryGroup? GetInventoryItemGroupWithGroupID(string groupID) =>
            m_marketManager?.GetInventoryItemGroupWithGroupID(groupID);

        public ItemRarity? GetInventoryItemRarietyWithClientID(string clientID) =>
            m_marketManager?.GetInventoryItemRarietyWithClientID(clientID);

        public ItemRarity? GetInventoryItemRarietyWithID(string id) =>
            m_marketManager?.GetInventoryItemRarietyWithID(id);

        public List<InventoryItem> GetInventoryItemsByRarity(string rarity) =>
            m_marketManager?.GetInventoryItemsByRarity(rarity) ?? new List<InventoryItem>();

        /// <summary>
        /// Falls back to an empty string, not null as the item look-ups do, so test the result with
        /// IsNullOrEmpty.
        /// </summary>
        public string GetInventoryCategoryCode(string categoryID) =>
            m_marketManager?.GetInventoryCategoryCode(categoryID) ?? string.Empty;

        /// <summary>
        /// Returns shop products rather than inventory items, with the same empty-list fallback.
        /// </summary>
        public List<Product> GetAllShopProducts(string category, bool includeInactive) =>
            m_marketManager?.GetAllShopProducts(category, includeInactive) ?? new List<Product>();
    }
}
