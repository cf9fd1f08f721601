/*
 * Keeps the products and their categories in memory and runs one purchase at a time. Initialise
 * must come first: it creates the ProductServer with this object as its delegate and requests the
 * catalogue. An answer reaches GetProductsSuccess or GetProductsCacheSuccess, and both replace
 * categories and products alike; the getters read only this state and find nothing before then.
 * BuyProduct shares the running product and its callback with FinishedPurchaseRoutine through two
 * fields.
 */
using Mirovan.Engine.Core;
using Mirovan.Analytics;
using Mirovan.Foundation;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Economy;

/// <summary>
/// The product catalogue and the soft-currency purchase: a purchase the player can afford grants
/// the product's items as inventory changes, debits the first cost and reports both to analytics.
/// </summary>
public class ProductManager : ProductServer.IDelegate
{
    protected ProductServer? m_productServer;
    protected List<Product> m_pellixProducts = [];
    protected Dictionary<string, ProductCategory> m_productCategories = new(StringComparer.Ordinal);
    protected InventoryItemManager? m_inventoryItemManager;
    /// <summary>
    /// Serves as the busy flag as well: BuyProduct refuses a new purchase while it is not null.
    /// </summary>
    protected Product? m_purchaseInProgress;
    protected Action<Product?, PurchaseResult>? m_finishedCallback;

    public enum PurchaseResult
    {
        NONE,
        SUCCESS,
        CANNOT_AFFORD,
        ERROR,
    }

    /// <summary>
    /// Call it once, since each call adds another NewPlayer handler and so another catalogue
    /// request per new player.
    /// </summary>
    public void Initialise(InventoryItemManager inventoryItemManager)
    {
        m_inventoryItemManager = inventoryItemManager;
        m_productServer = new ProductServer(this);
        m_productServer.GetProducts(0);
        ServerEvents.NewPlayer += HandleNewPlayer;
    }

    public void HandleNewPlayer(Player player) => m_productServer?.GetProducts(0);

    public void GetServerProducts(int time) => m_productServer?.GetProducts(time);

    public bool HasProducts() => m_pellixProducts.Count > 0;

    public void GetProductsSuccess(ResponseObjectHandler objHandler)
    {
        GetCategories(objHandler);
        RebuildCatalogue(objHandler);
    }

    public void GetProductsCacheSuccess(ResponseObjectHandler objHandler)
    {
        GetCategories(objHandler);
        RebuildCatalogue(objHandler);
    }

    /// <summary>
    /// A failed request clears nothing, so the last received catalogue stays in use.
    /// </summary>
    public void GetProductsFail()
    {
    }

    /// <summary>
    /// Returns the first match in hit order, or null; the comparison is case-sensitive.
    /// </summary>
    public Product? GetProductWithClientID(string? clientID) => m_pellixProducts.FirstOrDefault(p => p.clientID == clientID);

    public Product? GetProductWithCode(string? code) => m_pellixProducts.FirstOrDefault(p => p.code == code);

    /// <summary>The products of the category code shown in the shop, active ones only unless <paramref name="includeInactive"/>.</summary>
    public List<Product> GetAllShopProducts(string? category, bool includeInactive) =>
        m_pellixProducts.Where(p => p.showInShop && (includeInactive || p.active) && p.category != null
            && m_productCategories.TryGetValue(p.category, out ProductCategory? c) && c.code == category).ToList();

    /// <summary>
    /// Unlike the overload with a category, this one also returns products whose category is
    /// missing or unknown.
    /// </summary>
    public List<Product> GetAllShopProducts(bool includeInactive) =>
        m_pellixProducts.Where(p => p.showInShop && (includeInactive || p.active)).ToList();

    /// <summary>
    /// Buys the product with soft currency and calls <paramref name="finishedCallback"/> once with
    /// the result. A second purchase made while one runs is answered <see cref="PurchaseResult.ERROR"/>
    /// at once; a product with a negative cost or quantity is refused the same way before anything is written.
    /// </summary>
    public void BuyProduct(Product? product, Action<Product?, PurchaseResult>? finishedCallback)
    {
        // A null product ends the call without invoking the callback.
        if (product == null)
        {
            return;
        }

        if (m_purchaseInProgress != null)
        {
            finishedCallback?.Invoke(product, PurchaseResult.ERROR);
            return;
        }

        // Must run before the debit, which negates the cost: a cost of -50 would otherwise be
        // booked as +50.
        if (product.HasNegativeAmounts())
        {
            Log.Warning("Product " + product.code + " has a negative cost or quantity and cannot be bought");
            finishedCallback?.Invoke(product, PurchaseResult.ERROR);
            return;
        }

        // Set only after the busy check, so a refused second purchase cannot replace the callback
        // of the running one.
        m_finishedCallback = finishedCallback;
        Corvane.MarketAccess? market = Corvane.Market;
        if (market == null || !market.CanAffordProduct(product))
        {
            // m_purchaseInProgress is not set yet, so the callback receives null as the product
            // together with this result.
            FinishedPurchaseRoutine(PurchaseResult.CANNOT_AFFORD);
            return;
        }

        m_purchaseInProgress = product;
        m_inventoryItemManager?.PurchaseInventoryItemsFromProduct(product);
        int cost = product.GetCost();
        string currency = product.GetCostCurrency();
        market.DoCurrencyTransaction(currency, -cost, product.name ?? string.Empty);
        // The balance is read after the transaction call, so this event has to stay below it.
        Corvane.Analytics?.AddEvent(new CurrencyTransactionSchema(CurrencyTransactionSchema.CurrencyType.SOFT,
            currency, -cost, market.GetBalanceForCurrency(currency), "purchase_with_soft_currency"));
        Corvane.Server?.WriteOutCache();
        FinishedPurchaseRoutine(PurchaseResult.SUCCESS);
    }

    private void FinishedPurchaseRoutine(PurchaseResult result)
    {
        // Both fields are copied and cleared before the callback runs, which lets the callback
        // start another purchase without being refused as busy.
        Product? product = m_purchaseInProgress;
        m_purchaseInProgress = null;
        Action<Product?, PurchaseResult>? callback = m_finishedCallback;
        m_finishedCallback = null;
        if (result != PurchaseResult.NONE)
        {
            callback?.Invoke(product, result);
        }
    }

    private void GetCategories(ResponseObjectHandler objHandler)
    {
        m_productCategories.Clear();
        foreach (ProductCategory category in objHandler.GetHelperObjects<ProductCategory>())
        {
            if (category.objectID != null)
            {
                // Keyed by object ID because products refer to it: a product with category "c7" is
                // listed under "hats" when category "c7" has the code "hats". On a duplicate ID
                // the later entry wins.
                m_productCategories[category.objectID] = category;
            }
        }
    }

    private void RebuildCatalogue(ResponseObjectHandler objHandler)
    {
        // The list is emptied and refilled in place; shop lists handed out earlier are copies and
        // keep their content. Hits that are not products are skipped.
        m_pellixProducts.Clear();
        for (int i = 0; i < objHandler.GetNumHits(); i++)
        {
            if (objHandler.GetHitFromIndex(i) is Product product)
            {
                m_pellixProducts.Add(product);
            }
        }
    }
}
