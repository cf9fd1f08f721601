using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

/// <summary>
/// What the backend serves as a program besides the shipped settings and levels: a cross-promotion campaign made
/// from the shipped settings (the game promotes its own store page with a still image) and the schema stream
/// switched on in the settings it answers, so an online run meets every part of the loop.
/// </summary>
public sealed partial class TestBackend
{
    public const string ShippedAdName = "mirovan_store";
    public const string ShippedAdImage = "cross-promotion/mirovan.png";

    /// <summary>Schema events the served settings let wait before the game posts them to the stream.</summary>
    public const int ShippedStreamCount = 5;

    /// <summary>
    /// Serves a campaign for the interstitial location (its close button after 2 s, the still image for 3 s) whose
    /// tap opens the store link of the served settings ("links"/"appstoreAndroidURL"), and the boot location that
    /// paces the boot popup (which plays the interstitial's ad; the boot location's own ad is never shown).
    /// </summary>
    public void ServeShippedCampaign()
    {
        string? store;
        lock (_gate)
        {
            store = (string?)_settings["links"]?["appstoreAndroidURL"];
        }

        AddCrossPromotionLocation("loc-interstitial", "Interstitial", new JsonObject { ["delayBeforeClose"] = 2000 });
        AddCrossPromotionLocation("loc-boot", "Boot", showAds: false);
        AddCrossPromotionAd("ad-mirovan-interstitial", "loc-interstitial", ShippedAdName, backupImageUrl: ShippedAdImage, timerMs: 3000, actionUrl: store);
        AddCrossPromotionAd("ad-mirovan-boot", "loc-boot", ShippedAdName);
        ServeFile(ShippedAdImage, TestImages.Png(64, 64, TestImages.Gradient(64, 64)), "image/png");
    }

    /// <summary>
    /// Switches the schema stream on in the served settings ("firehoseSettings" with no "apiEndPoint", so the game
    /// posts to its built-in stream address, which its --server option points at <see cref="StreamUrl"/>). The
    /// document's "updated_on" becomes the server's time, so the game takes it over the copy it shipped with.
    /// </summary>
    public void StreamSchemaEvents(int countToSend = ShippedStreamCount)
    {
        lock (_gate)
        {
            _settings["firehoseSettings"] = new JsonObject { ["enabled"] = true, ["countToSend"] = countToSend };
            _settings["updated_on"] = _serverTime();
        }
    }
}
