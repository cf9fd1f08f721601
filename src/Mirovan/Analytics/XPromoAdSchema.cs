/*
 * Builds the whole impression event in one constructor call: the nullable texts go through the
 * not-empty setter, the figures and the no-fill flag through the plain one.
 */
using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "xpromo_impression": one cross-promotion impression with its campaign figures.</summary>
public class XPromoAdSchema : ClosedSchema
{
    /// <summary>
    /// The seven texts, and likewise the four floats, differ only by position: swapping campaignLtv
    /// and campaignBid still compiles but files each figure under the other's key.
    /// </summary>
    public XPromoAdSchema(string? adType, string? adUniqueId, string? creativeID, string? creativeTargetGameID, string? campaignID,
        string? campaignType, string? campaignAttributionName, int campaignImpressionIndex, float campaignProbability, float campaignLtv,
        float campaignBid, float userLtv, bool adNoFill)
        : base("xpromo_impression")
    {
        SetDictValueWhenNotEmpty<P.AppAdType>(adType);
        SetDictValueWhenNotEmpty<P.AppAdUniqueId>(adUniqueId);
        SetDictValueWhenNotEmpty<P.AppCreativeID>(creativeID);
        SetDictValueWhenNotEmpty<P.AppCreativeTargetGameID>(creativeTargetGameID);
        SetDictValueWhenNotEmpty<P.AppCampaignID>(campaignID);
        SetDictValueWhenNotEmpty<P.AppCampaignType>(campaignType);
        SetDictValueWhenNotEmpty<P.AppCampaignAttributionName>(campaignAttributionName);
        // From here values are set without an emptiness test, so a 0 index, probability or bid is
        // passed on like any other figure.
        SetDictValue<P.AppCampaignImpressionIndex>(campaignImpressionIndex);
        SetDictValue<P.AppCampaignProbability>(campaignProbability);
        SetDictValue<P.AppCampaignLtv>(campaignLtv);
        SetDictValue<P.AppCampaignBid>(campaignBid);
        SetDictValue<P.AppUserLtv>(userLtv);
        SetDictValue<P.AppAdNoFill>(adNoFill);
    }
}
