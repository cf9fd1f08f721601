using Mirovan.Engine.Core;

namespace VLAds.Ads;

/// <summary>Raised with the impression data of an interstitial or rewarded video just before it is shown.</summary>
public static class MediatedAdEvents
{
    static MediatedAdEvents()
    {
        StaticState.Register(() => EarlyImpression = null);
    }

    public static event Action<ImpressionDataWrapper>? EarlyImpression;

    public static void SendEarlyImpressionEvent(ImpressionDataWrapper pendingImpressionData) =>
        EarlyImpression?.Invoke(pendingImpressionData);
}
