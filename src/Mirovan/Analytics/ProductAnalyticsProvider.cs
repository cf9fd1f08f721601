using System.Collections;
using System.Globalization;
using Mirovan.Engine.Vendors;

namespace Mirovan.Analytics;

/// <summary>
/// Passes progression events to the product-analytics SDK as "Level_" + level, "Stage_" + stage and the
/// phase ("Level_Progress" or "Fight_With_Boss"), with the score unless it is -1. Creating it initialises
/// the SDK; ad events become one fixed design event.
/// </summary>
public class ProductAnalyticsProvider : Provider
{
    public const string PROVIDER_NAME = "GA";

    /// <summary>The design event every ad event becomes; the ad event's own name is not passed on.</summary>
    public const string AD_DESIGN_EVENT = "ad_event";

    /// <summary>The score that means "no score".</summary>
    public const int NO_SCORE = -1;

    public ProductAnalyticsProvider()
    {
        m_providerName = PROVIDER_NAME;
        VendorServices.current.productAnalytics.Initialize();
    }

    public override void StartSession()
    {
    }

    public override void FlushSession()
    {
    }

    public override void SendProgressionEvent(int levelNumber, int stageNumber, AnalyticsHandler.ProgressPhase progressPhase,
        AnalyticsHandler.ProgressState progressState, int score)
    {
        ProductAnalyticsProgressionStatus status = progressState switch
        {
            AnalyticsHandler.ProgressState.START => ProductAnalyticsProgressionStatus.Start,
            AnalyticsHandler.ProgressState.COMPLETE => ProductAnalyticsProgressionStatus.Complete,
            _ => ProductAnalyticsProgressionStatus.Fail,
        };
        string level = "Level_" + levelNumber.ToString(CultureInfo.InvariantCulture);
        string stage = "Stage_" + stageNumber.ToString(CultureInfo.InvariantCulture);
        string phase = progressPhase == AnalyticsHandler.ProgressPhase.FIGHT_WITH_BOSS ? "Fight_With_Boss" : "Level_Progress";
        ProductAnalyticsSdk sdk = VendorServices.current.productAnalytics;
        if (score == NO_SCORE)
        {
            sdk.AddProgressionEvent(status, level, stage, phase);
        }
        else
        {
            sdk.AddProgressionEvent(status, level, stage, phase, score);
        }
    }

    protected override void LogAdEventInternal(string eventName) => VendorServices.current.productAnalytics.AddDesignEvent(AD_DESIGN_EVENT);

    protected override void LogEventInternal(string eventName, Hashtable? parameters)
    {
    }

    protected override void LogErrorEventInternal(string eventName, string errorDescription)
    {
    }

    protected override void StartTimedEventInternal(string eventName, Hashtable? parameters)
    {
    }

    protected override void StopTimedEventInternal(string eventName)
    {
    }
}
