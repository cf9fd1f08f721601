/*
 * Creates the four managers in Initialise, wires them together and forwards calls to them. A
 * balance read adds the bank manager's figure to the journal's waiting sum, and the inventory
 * manager does the same for items. DoCurrencyTransaction and DoInventoryTransaction write to the
 * journal alone, so a change shows in the next read without touching the server's figures. Before
 * Initialise the managers are null: reads then give null, 0, false or an empty result, and changes
 * are dropped.
 */
using VLServer.Requests;

namespace Mirovan.Economy;

/// <summary>
/// The single entry to the soft-currency economy. It owns the bank, the inventory and catalogue,
/// the product catalogue and the journal, and answers balances and ownership by combining what
/// the server last sent with the journal's waiting entries.
/// </summary>
public class MarketManager
{
    protected ProductManager? m_productManager;
    protected BankManager? m_bankManager;
    protected InventoryItemManager? m_inventoryItemManager;
    protected MutationHistoryManager? m_mutationHistoryManager;
    protected MarketInterface? m_delegate;

    public MarketInterface? Delegate => m_delegate;

    public MutationHistoryManager? MutationHistory => m_mutationHistoryManager;

    public BankManager? Bank => m_bankManager;

    public InventoryItemManager? Inventory => m_inventoryItemManager;

    public ProductManager? Products => m_productManager;

    public virtual void Initialise(MarketInterface? del)
    {
        m_delegate = del;
        m_productManager = new ProductManager();
        m_bankManager = new BankManager();
        m_inventoryItemManager = new InventoryItemManager();
        // Made through the virtual factory, so a subclass can supply its own journal; it must
        // exist before the inventory manager is initialised with it.
        m_mutationHistoryManager = CreateMutationHistoryManager();
        // The journal loads its waiting entries and asks to send them before the inventory is
        // requested, so the first ownership checks already count them. The product manager comes
        // last because it takes the inventory manager.
        m_mutationHistoryManager.Initialise();
        m_bankManager.Initialise();
        m_inventoryItemManager.Initialise(m_mutationHistoryManager);
        m_productManager.Initialise(m_inventoryItemManager);
    }

    /// <summary>The server balance plus the journal's waiting changes; never below 0.</summary>
    public virtual int GetBalanceForCurrency(string currencyCode)
    {
        if (currencyCode == null)
        {
            return 0;
        }

        // Added in 64 bits so that the sum cannot wrap before it is clamped: 2,000,000,000 on the
        // server plus 500,000,000 waiting gives 2,147,483,647, and 100 with -150 waiting gives 0.
        long balance = (long)(m_bankManager?.GetCurrencyBalance(currencyCode) ?? 0)
            + (m_mutationHistoryManager?.GetBankMutation(currencyCode) ?? 0);
        return (int)Math.Clamp(balance, 0, int.MaxValue);
    }

    public virtual bool CanAffordProduct(Product? product)
    {
        if (product == null)
        {
            return false;
        }

        string currency = product.GetCostCurrency();
        // An empty cost currency makes the product unaffordable whatever its cost. Otherwise an
        // exact match is enough: a balance of 50 pays for a cost of 50, but not for 51.
        return currency.Length > 0 && GetBalanceForCurrency(currency) >= product.GetCost();
    }

    /// <summary>
    /// The journal's result is not passed on: a change it refuses, such as an amount of 0, leaves
    /// the balance as it was and the caller is not told.
    /// </summary>
    public virtual void DoCurrencyTransaction(string currencyCode, int amount, string description) =>
        m_mutationHistoryManager?.DoBankTransaction(currencyCode, amount, description);

    /// <summary>
    /// The journal keys its entries by item code, so an item without one has nothing to be recorded
    /// under and is ignored.
    /// </summary>
    public virtual void DoInventoryTransaction(InventoryItem? inventoryItem, int count)
    {
        if (inventoryItem?.code != null)
        {
            m_mutationHistoryManager?.DoInventoryTransaction(inventoryItem.code, count);
        }
    }

    public virtual bool HasPurchasedProduct(Product? product) =>
        m_inventoryItemManager?.HasPurchasedProduct(product) ?? false;

    public virtual bool HasPurchasedProductWithClientID(string clientID)
    {
        Product? product = GetProductWithClientID(clientID);
        return product != null && HasPurchasedProduct(product);
    }

    public virtual Product? GetProductWithClientID(string clientID) => m_productManager?.GetProductWithClientID(clientID);

    public virtual Product? GetProductWithCode(string code) => m_productManager?.GetProductWithCode(code);

    public virtual List<Product> GetAllShopProducts(string category, bool includeInactive) =>
        m_productManager?.GetAllShopProducts(category, includeInactive) ?? [];

    public virtual void BuyProduct(Product? product, Action<Product?, ProductManager.PurchaseResult>? finishedCallback) =>
        m_productManager?.BuyProduct(product, finishedCallback);

    public virtual InventoryItem? GetInventoryItemWithClientID(string clientID) =>
        m_inventoryItemManager?.GetInventoryItemWithClientID(clientID);

    public virtual InventoryItem? GetInventoryItemWithCode(string code) => m_inventoryItemManager?.GetInventoryItem(code);

    public virtual InventoryGroup? GetInventoryItemGroupWithGroupID(string groupID) =>
        m_inventoryItemManager?.GetInventoryItemGroupWithGroupID(groupID);

    public virtual ItemRarity? GetInventoryItemRarietyWithClientID(string clientID) =>
        m_inventoryItemManager?.GetInventoryItemRarietyWithClientID(clientID);

    public virtual ItemRarity? GetInventoryItemRarietyWithID(string id) =>
        m_inventoryItemManager?.GetInventoryItemRarietyWithID(id);

    public virtual List<InventoryItem> GetInventoryItemsByRarity(string rarity) =>
        m_inventoryItemManager?.GetInventoryItemsByRarity(rarity) ?? [];

    /// <summary>
    /// Takes the category's code, whereas GetInventoryCategoryCode takes the objectID that an
    /// item's categoryID holds and gives the code back.
    /// </summary>
    public virtual List<InventoryItem> GetInventoryItemsByCategory(string category) =>
        m_inventoryItemManager?.GetInventoryItemsByCategory(category) ?? [];

    public virtual string GetInventoryCategoryCode(string categoryID) =>
        m_inventoryItemManager?.GetCategoryCode(categoryID) ?? string.Empty;

    public virtual bool PlayerOwnsInventoryItem(InventoryItem? invItem) =>
        m_inventoryItemManager?.GetPlayerOwnsInventoryItem(invItem) ?? false;

    /// <summary>The journal this market owns; a test can hand in one that crashes between writes.</summary>
    protected virtual MutationHistoryManager CreateMutationHistoryManager() => new();
}
