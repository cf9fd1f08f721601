using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

/// <summary>
/// "GET" "cross-promotion": the campaigns, every ad as a hit in the order it was added and every location as a
/// helper under its object id. Campaign videos are plain files served with <see cref="ServeFile"/>.
/// </summary>
public sealed partial class TestBackend
{
    public const string CrossPromotionEndpoint = "cross-promotion";

    private readonly List<JsonObject> _crossPromotionAds = [];
    private readonly List<KeyValuePair<string, JsonObject>> _crossPromotionLocations = [];

    /// <summary>Adds a location document ("cross_promotion_location") and starts answering the campaign endpoint.</summary>
    public void AddCrossPromotionLocation(string objectId, string name, JsonObject? customSettings = null,
        bool showAds = true, bool mute = false, bool dailyReset = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectId);
        var location = new JsonObject
        {
            ["object_id"] = objectId,
            ["object_type"] = "cross_promotion_location",
            ["updated_on"] = _serverTime(),
            ["name"] = name,
            ["mute"] = mute,
            ["show_ads"] = showAds,
            ["daily_reset"] = dailyReset,
        };
        if (customSettings != null)
        {
            location["custom_settings"] = customSettings.DeepClone();
        }

        lock (_gate)
        {
            _crossPromotionLocations.Add(new KeyValuePair<string, JsonObject>(objectId, location));
        }

        MapEndpoint(CrossPromotionEndpoint, _ => CrossPromotionCampaigns());
    }

    /// <summary>Adds an ad document ("cross_promotion_ad"); keys left out are not sent.</summary>
    public void AddCrossPromotionAd(string objectId, string locationId, string name, string? videoUrl = null,
        int loopCount = 0, string? status = null, string? backupImageUrl = null, long? timerMs = null, string? actionUrl = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectId);
        var ad = new JsonObject
        {
            ["object_id"] = objectId,
            ["object_type"] = "cross_promotion_ad",
            ["updated_on"] = _serverTime(),
            ["location_id"] = locationId,
            ["name"] = name,
            ["loop_count"] = loopCount,
        };
        AddIfSet(ad, "video_url", videoUrl);
        AddIfSet(ad, "status", status);
        AddIfSet(ad, "backup_image_url", backupImageUrl);
        AddIfSet(ad, "actioned_url", actionUrl);
        if (timerMs != null)
        {
            ad["timer_ms"] = timerMs.Value;
        }

        lock (_gate)
        {
            _crossPromotionAds.Add(ad);
        }

        MapEndpoint(CrossPromotionEndpoint, _ => CrossPromotionCampaigns());
    }

    /// <summary>Drops every ad, so the next answer holds none.</summary>
    public void ClearCrossPromotionAds()
    {
        lock (_gate)
        {
            _crossPromotionAds.Clear();
        }
    }

    private static void AddIfSet(JsonObject document, string key, string? value)
    {
        if (value != null)
        {
            document[key] = value;
        }
    }

    private BackendAnswer CrossPromotionCampaigns()
    {
        lock (_gate)
        {
            return BackendAnswer.Documents(_crossPromotionAds, _crossPromotionLocations);
        }
    }
}
