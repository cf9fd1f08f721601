using System.Collections;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Ads;

/// <summary>The request wrapper of the campaigns; its delegate is the cross-promotion manager.</summary>
public class CrossPromotionServer : BaseServer
{
    private readonly IDelegate m_delegate;

    public CrossPromotionServer(IDelegate myDelegate)
    {
        ArgumentNullException.ThrowIfNull(myDelegate);
        m_delegate = myDelegate;
    }

    public interface IDelegate
    {
        void GetCrossPromotionSuccess(ResponseObjectHandler handler);

        void GetCrossPromotionCache(ResponseObjectHandler handler);

        void GetCrossPromotionFailed();
    }

    /// <summary>Asks for the campaigns; a cached answer younger than <paramref name="cacheTimeout"/> ms counts as fresh.</summary>
    public void GetCrossPromotion(int cacheTimeout)
    {
        var options = new BaseOptions { cacheTimeOut = cacheTimeout };
        CrossPromotionRequest.RequestCrossPromotion(options, Failed, Succeeded, Cached);
    }

    private void Succeeded(ResponseObjectHandler handler) => m_delegate.GetCrossPromotionSuccess(handler);

    private void Cached(ResponseObjectHandler handler) => m_delegate.GetCrossPromotionCache(handler);

    private void Failed(Hashtable error) => m_delegate.GetCrossPromotionFailed();
}
