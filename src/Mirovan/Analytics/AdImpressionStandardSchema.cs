/*
 * Gives the shared impression data its event name: the constructor passes its arguments by
 * position to AdImpressionSchema, which stores them.
 */
namespace Mirovan.Analytics;

/// <summary>The impression event "ad_impression": an ad was shown.</summary>
public class AdImpressionStandardSchema : AdImpressionSchema
{
    public AdImpressionStandardSchema(string appVersion, string? adUnitID, string? adUnitName, string? adUnitFormat, string? impressionID,
        string? currency, double? publisherRevenue, string? adGroupID, string? adGroupName, string? adGroupType, int? adGroupPriority,
        string? country, string? precision, string? networkName, string? networkPlacementID, string? jsonRepresentation,
        string? adUniqueId, long? loadTime)
        : base(appVersion, adUnitID, adUnitName, adUnitFormat, impressionID, currency, publisherRevenue, adGroupID, adGroupName,
            adGroupType, adGroupPriority, country, precision, networkName, networkPlacementID, jsonRepresentation, adUniqueId, loadTime)
    {
        // The base constructor has already run with a null name, so without this assignment the
        // event would not get its name from this class.
        m_eventName = "ad_impression";
    }
}
