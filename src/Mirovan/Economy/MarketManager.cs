using VLServer.Requests;

namespace Mirovan.Economy;

/// <summary>
/// The single entry to the soft-currency economy. Until the bank, catalogue and journal answer, every
/// balance is 0, every look-up finds nothing and every listing is empty.
/// </summary>
public class MarketManager
{
    protected MarketInterface? m_delegate;

    public MarketInterface? Delegate => m_delegate;

    public virtual void Initialise(MarketInterface? del) => m_delegate = del;

    public virtual int GetBalanceForCurrency(string currencyCode) => 0;

    public virtual bool CanAffordProduct(Product? product) => false;

    public virtual void DoCurrencyTransaction(string currencyCode, int amount, string description)
    {
    }

    public virtual void DoInventoryTransaction(InventoryItem? inventoryItem, int count)
    {
    }

    public virtual bool HasPurchasedProduct(Product? product) => false;

    public virtual bool HasPurchasedProductWithClientID(string clientID) => false;

    public virtual Product? GetProductWithClientID(string clientID) => null;

    public virtual Product? GetProductWithCode(string code) => null;

    public virtual List<Product> GetAllShopProducts(string category, bool includeInactive) => new();

    public virtual InventoryItem? GetInventoryItemWithClientID(string clientID) => null;

    public virtual InventoryItem? GetInventoryItemWithCode(string code) => null;

    public virtual InventoryGroup? GetInventoryItemGroupWithGroupID(string groupID) => null;

    public virtual ItemRarity? GetInventoryItemRarietyWithClientID(string clientID) => null;

    public virtual ItemRarity? GetInventoryItemRarietyWithID(string id) => null;

    public virtual List<InventoryItem> GetInventoryItemsByRarity(string rarity) => new();

    public virtual List<InventoryItem> GetInventoryItemsByCategory(string category) => new();

    public virtual string GetInventoryCategoryCode(string categoryID) => string.Empty;

    public virtual bool PlayerOwnsInventoryItem(InventoryItem? invItem) => false;
}
