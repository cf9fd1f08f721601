using System.Collections;
using VLServer.Requests;

namespace Mirovan.Ads;

/// <summary>Reading a creative and its stages: slot, orientation, asset kind, timer lengths and the fields as a table.</summary>
public static class XPromoCreativeExtensions
{
    /// <summary>"int", "rv", "ban", "bigban" (exact text); anything else counts as a banner.</summary>
    public static XPromoCreative.AdType GetAdType(this XPromoCreative creative)
    {
        ArgumentNullException.ThrowIfNull(creative);
        return creative.adType switch
        {
            "int" => XPromoCreative.AdType.INTERSTITIAL,
            "rv" => XPromoCreative.AdType.REWARD,
            "bigban" => XPromoCreative.AdType.BIG_BANNER,
            _ => XPromoCreative.AdType.BANNER,
        };
    }

    /// <summary>"landscape" (exact text) is landscape; anything else, "LANDSCAPE" included, is portrait.</summary>
    public static XPromoCreative.Orientation GetOrientation(this XPromoCreative creative)
    {
        ArgumentNullException.ThrowIfNull(creative);
        return creative.orientation == "landscape" ? XPromoCreative.Orientation.LANDSCAPE : XPromoCreative.Orientation.PORTRAIT;
    }

    /// <summary>"gif", "jpg", "mp4", "png" (exact text); anything else counts as an HTML page.</summary>
    public static XPromoCreative.AssetType GetAssetType(this XPromoCreative.Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return stage.assetType switch
        {
            "gif" => XPromoCreative.AssetType.GIF,
            "jpg" => XPromoCreative.AssetType.JPG,
            "mp4" => XPromoCreative.AssetType.MP4,
            "png" => XPromoCreative.AssetType.PNG,
            _ => XPromoCreative.AssetType.HTML5,
        };
    }

    /// <summary>
    /// The milliseconds of the stage's first timer named like the type in lower case; -1 when it has none.
    /// Timers without a name are skipped.
    /// </summary>
    public static int GetTimerValue(this XPromoCreative.Stage stage, XPromoCreative.TimerType type)
    {
        ArgumentNullException.ThrowIfNull(stage);
        string key = type switch
        {
            XPromoCreative.TimerType.CLOSE => "close",
            XPromoCreative.TimerType.SKIP => "skip",
            _ => "duration",
        };
        foreach (XPromoCreative.Timer? timer in stage.timers ?? [])
        {
            if (timer?.key != null && timer.key == key)
            {
                return timer.value;
            }
        }

        return -1;
    }

    /// <summary>The creative's fields as JSON text, read back into a table; none when the text is no object.</summary>
    public static Hashtable? GetHashtable(this XPromoCreative creative) => XPromoCampaignExtensions.FieldsTable(creative);
}
