/*
 * Forwards currency, purchase and catalogue calls to one market manager, which may be null.
 * Balances then read 0, checks answer false, product look-ups give null, and transactions and
 * purchases do nothing. The older inventory calls sit in a separate object behind Deprecated.
 */
using Mirovan.Economy;
using VLServer.Requests;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>Balances, purchases and the product catalogue through the market manager.</summary>
    public sealed class MarketAccess
    {
        private readonly LegacyAccess m_legacyAccess;
        private readonly MarketManager? m_marketManager;

        internal MarketAccess(MarketManager? marketManager)
        {
            m_marketManager = marketManager;
            // Gets the same manager, so changes made through either object act on the same market
            // data.
            m_legacyAccess = new LegacyAccess(marketManager);
        }

        public LegacyAccess Deprecated => m_legacyAccess;

        /// <summary>
        /// A 0 can be an empty balance or a missing manager.
        /// </summary>
        public int GetBalanceForCurrency(string currencyCode) =>
            m_marketManager?.GetBalanceForCurrency(currencyCode) ?? 0;

        public bool CanAffordProduct(Product? product) => m_marketManager?.CanAffordProduct(product) ?? false;

        /// <summary>
        /// The amount goes on with its sign unchanged and nothing is returned; read the balance
        /// again to see the effect.
        /// </summary>
        public void DoCurrencyTransaction(string currencyCode, int amount, string description) =>
            m_marketManager?.DoCurrencyTransaction(currencyCode, amount, description);

        /// <summary>
        /// A null product is not filtered here but passed on to the manager.
        /// </summary>
        public bool HasPurchasedProduct(Product? product) => m_marketManager?.HasPurchasedProduct(product) ?? false;

        public bool HasPurchasedProductWithClientID(string clientID) =>
            m_marketManager?.HasPurchasedProductWithClientID(clientID) ?? false;

        public Product? GetProductWithClientID(string clientID) => m_marketManager?.GetProductWithClientID(clientID);

        public Product? GetProductWithCode(string code) => m_marketManager?.GetProductWithCode(code);

        /// <summary>Buys the product with soft currency; the callback hears the product and the result once.</summary>
        public void BuyProduct(Product? product, Action<Product?, ProductManager.PurchaseResult>? finishedCallback) =>
            m_marketManager?.BuyProduct(product, finishedCallback);
    }
}
