/*
 * Connects the campaign request to a single delegate that receives its outcome. GetXPromo sends
 * the request under the inherited m_requestGroupId and returns no result; the answer arrives later
 * through Succeeded, Cached or Failed, which forward it to the delegate.
 */
using System.Collections;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Ads;

/// <summary>The request wrapper of the creative player's campaigns.</summary>
public class XPromoServer : BaseServer
{
    private readonly IDelegate m_delegate;

    /// <summary>
    /// A null delegate is refused here because the three callbacks call it without a check.
    /// </summary>
    public XPromoServer(IDelegate myDelegate)
    {
        ArgumentNullException.ThrowIfNull(myDelegate);
        m_delegate = myDelegate;
    }

    public interface IDelegate
    {
        void GetXPromoFromServerSuccess(ResponseObjectHandler handler);

        void GetXPromoCacheFromServer(ResponseObjectHandler handler);

        void GetXPromoFromServerFail();
    }

    /// <summary>Asks for the campaigns the server picks for this SDK version.</summary>
    public void GetXPromo(string? velmoraSDKVersion)
    {
        var options = new XPromoRequest.XPromoOptions(velmoraSDKVersion) { requestGroupId = m_requestGroupId };
        XPromoRequest.RequestXPromo(options, Failed, Succeeded, Cached);
    }

    private void Succeeded(ResponseObjectHandler handler) => m_delegate.GetXPromoFromServerSuccess(handler);

    private void Cached(ResponseObjectHandler handler) => m_delegate.GetXPromoCacheFromServer(handler);

    /// <summary>
    /// The error table is not passed on: the delegate learns that the request failed, but not why.
    /// </summary>
    private void Failed(Hashtable error) => m_delegate.GetXPromoFromServerFail();
}
