/*
 * Turns the facts shared by the derived ad events into schema parameters, each setter choosing the
 * catalogue kind its value goes under. The interaction setters all write app_ad_type, so they
 * compete for one parameter and one event describes one step.
 */
using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>Base of the ad events: what happened to the ad, its unique id, bid and provider.</summary>
public abstract class AdSchema : ClosedSchema
{
    protected AdSchema(string eventName)
        : base(eventName)
    {
    }

    public void SetInteractionShown() => SetDictValue<P.AppAdType>("shown");

    public void SetInteractionClicked() => SetDictValue<P.AppAdType>("clicked");

    public void SetInteractionClosed() => SetDictValue<P.AppAdType>("closed");

    public void SetInteractionSkipped() => SetDictValue<P.AppAdType>("skipped");

    public void SetInteractionFailed() => SetDictValue<P.AppAdType>("failed");

    public void SetInteractionRewarded() => SetDictValue<P.AppAdType>("rewarded");

    public void SetAdUniqueID(string? id) => SetDictValueWhenNotEmpty<P.AppAdUniqueId>(id);

    /// <summary>
    /// The kind is declared as float, so a double passed here would not match.
    /// </summary>
    public void SetBidUSD(float bid) => SetDictValue<P.AppAdBid>(bid);

    public void SetAdProvider(string adProvider) => SetDictValue<P.AppAdProvider>(adProvider);
}
