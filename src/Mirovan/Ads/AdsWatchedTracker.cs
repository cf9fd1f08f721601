using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;

namespace VLAds.Ads;

/// <summary>
/// Counts watched ads (closed interstitials and rewarded videos that rewarded, cross-promotion ads not
/// counted) in the core save value "custom_firebase_ad"; every fifth logs "ads_watched_" and the count to the
/// crash-reporting SDK.
/// </summary>
public static class AdsWatchedTracker
{
    public const string EVENT_PREFIX = "ads_watched_";
    private const int LOG_EVERY = 5;

    private static int s_count;

    static AdsWatchedTracker()
    {
        StaticState.Register(() => s_count = 0);
    }

    public static int Count => s_count;

    public static void AdWatchedEvent()
    {
        s_count = (Corvane.Core?.GetInt(BucketAds.CUSTOM_FIREBASE_AD, 0) ?? s_count) + 1;
        if (s_count % LOG_EVERY == 0)
        {
            DeviceServices.Current?.CrashReporter.LogEvent(EVENT_PREFIX + s_count.ToString(CultureInfo.InvariantCulture));
        }

        Corvane.Core?.SetInt(BucketAds.CUSTOM_FIREBASE_AD, s_count);
    }
}
