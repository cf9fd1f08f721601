/*
 * Collects the details of one ad impression into event parameters, all of it in the constructor.
 * The type argument of each SetDictValue call selects the parameter, and the argument is its
 * value. The event has no name at this level; a subclass sets m_eventName in its own constructor.
 */
using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>
/// Base of the impression events of the mediated ad provider. Each text is stored when it is not empty,
/// each optional number only when it is present; the subclasses differ only in their event names.
/// </summary>
public abstract class AdImpressionSchema : ClosedSchema
{
    /// <summary>
    /// Many neighbouring arguments share the type string, so the compiler accepts two swapped ones
    /// and the values land under the wrong parameters. Keep this order in step with the subclasses,
    /// which pass their arguments by position.
    /// </summary>
    protected AdImpressionSchema(string appVersion, string? adUnitID, string? adUnitName, string? adUnitFormat, string? impressionID,
        string? currency, double? publisherRevenue, string? adGroupID, string? adGroupName, string? adGroupType, int? adGroupPriority,
        string? country, string? precision, string? networkName, string? networkPlacementID, string? jsonRepresentation,
        string? adUniqueId, long? loadTime)
        : base(null)
    {
        SetDictValueWhenNotEmpty<P.AppAdVersion>(appVersion);
        SetDictValueWhenNotEmpty<P.AppAdUnitID>(adUnitID);
        SetDictValueWhenNotEmpty<P.AppAdUnitName>(adUnitName);
        SetDictValueWhenNotEmpty<P.AppAdUnitFormat>(adUnitFormat);
        SetDictValueWhenNotEmpty<P.AppAdImpressionID>(impressionID);
        SetDictValueWhenNotEmpty<P.AppAdCurrency>(currency);
        // Presence is tested, not size: a revenue of 0 is recorded as 0, while null leaves the
        // parameter out. The priority and load time below follow the same rule.
        if (publisherRevenue.HasValue)
        {
            SetDictValue<P.AppAdPublisherRevenue>(publisherRevenue.Value);
        }

        SetDictValueWhenNotEmpty<P.AppAdGroupID>(adGroupID);
        SetDictValueWhenNotEmpty<P.AppAdGroupType>(adGroupType);
        SetDictValueWhenNotEmpty<P.AppAdGroupName>(adGroupName);
        if (adGroupPriority.HasValue)
        {
            SetDictValue<P.AppAdGroupPriority>(adGroupPriority.Value);
        }

        SetDictValueWhenNotEmpty<P.AppAdCountry>(country);
        SetDictValueWhenNotEmpty<P.AppAdPrecision>(precision);
        SetDictValueWhenNotEmpty<P.AppAdNetworkName>(networkName);
        SetDictValueWhenNotEmpty<P.AppAdNetworkPlacementID>(networkPlacementID);
        SetDictValueWhenNotEmpty<P.AppAdImpressionJson>(jsonRepresentation);
        SetDictValueWhenNotEmpty<P.AppAdUniqueId>(adUniqueId);
        if (loadTime.HasValue)
        {
            SetDictValue<P.AppAdLoadTime>(loadTime.Value);
        }
    }
}
