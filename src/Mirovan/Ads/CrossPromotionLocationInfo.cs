using System.Collections;
using Mirovan.Ads;

namespace VLServer.Requests;

/// <summary>The settings of one cross-promotion location ("cross_promotion_location"); ads are grouped by its name.</summary>
public class CrossPromotionLocationInfo : ServerObjectDocument
{
    public string? name;
    public bool mute;
    public bool showAds;

    /// <summary>The rotation restarts at its first ad on each new local day.</summary>
    public bool dailyReset;

    /// <summary>The pacing values, read through <see cref="CrossPromotionLocationExtension"/>.</summary>
    public Hashtable? customSettings;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", () => name, false);
        AddMapping("mute", () => mute, false);
        AddMapping("show_ads", () => showAds, false);
        AddMapping("daily_reset", () => dailyReset, false);
        AddMapping("custom_settings", () => customSettings, false);
    }
}
