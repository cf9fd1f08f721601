/*
 * Fetches the product catalogue for its delegate: GetProducts fills in the options, hands them
 * with the search criteria to ProductRequests, and routes each outcome of the request to one
 * delegate method. The constructor refuses a null delegate, so the callbacks use it without a
 * check.
 */
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Economy;

/// <summary>The request wrapper of the product catalogue; its delegate is the product manager.</summary>
public class ProductServer : BaseServer
{
    private readonly IDelegate m_delegate;

    public ProductServer(IDelegate myDelegate)
    {
        ArgumentNullException.ThrowIfNull(myDelegate);
        m_delegate = myDelegate;
    }

    public interface IDelegate
    {
        void GetProductsCacheSuccess(ResponseObjectHandler objHandler);

        void GetProductsSuccess(ResponseObjectHandler objHandler);

        void GetProductsFail();
    }

    public void GetProducts(int cacheTime)
    {
        var options = new ProductRequests.GetProductsOptions { cacheTimeOut = cacheTime, requestGroupId = m_requestGroupId };
        // The failure lambda drops the error table, so the delegate learns that the request failed
        // but not why.
        ProductRequests.GetProducts(options, Economy.SearchFor<Product>(), [Economy.SearchFor<ProductCategory>()],
            _ => m_delegate.GetProductsFail(), m_delegate.GetProductsSuccess, m_delegate.GetProductsCacheSuccess);
    }
}
