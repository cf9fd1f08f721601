using System.Text.Json.Nodes;
using Mirovan.Ads;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Host;
using Mirovan.TestBackend;
using Mirovan.Tests.Game.Run;
using VLAds.Ads;
using Backend = Mirovan.TestBackend.TestBackend;
using TextWriter = System.IO.TextWriter;

namespace Mirovan.Tests.Ads;

/// <summary>
/// The boot popup in the shipped program: a first launch online fetches the campaigns, the next launch's start-up
/// opens the popup from the cached answer on its first frame.
/// </summary>
[Collection("GameHost")]
public sealed class BootCrossPromotionTests : IDisposable
{
    private const string STILL_IMAGE = "images/hero.png";

    /// <summary>Frames of 1/60 s that each bounded wait may take: 10 s.</summary>
    private const int FRAME_BUDGET = 600;

    private static readonly TimeSpan s_transferBudget = TimeSpan.FromSeconds(5);

    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-boot-promotion").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public async Task TheNextLaunchOpensThePopupWithTheInterstitialAdUnderBootCountsDownAndOpensTheStoreOnATap()
    {
        await using Backend backend = await Backend.StartAsync();
        ShippedLevels.LoadInto(backend);
        backend.AddCrossPromotionLocation("loc-i", CrossPromotionTypes.INTERSTITIAL, new JsonObject { ["delayBeforeClose"] = 3000 });
        backend.AddCrossPromotionLocation("loc-b", CrossPromotionTypes.BOOT_INTERS, showAds: false);
        backend.AddCrossPromotionAd("ad-i", "loc-i", "hero", backupImageUrl: STILL_IMAGE, timerMs: 60000, actionUrl: "https://store.example/hero");
        backend.AddCrossPromotionAd("ad-b", "loc-b", "boot-only");
        backend.ServeFile(STILL_IMAGE, TestImages.Png(8, 8, TestImages.Gradient(8, 8)), "image/png");

        // The first launch knows no campaign at its first frame, so it shows nothing; it fetches and caches them.
        var first = new StringWriter();
        Assert.True(HostProgram.Run(["--runs", "0", "--frames", "300", "--data", m_folder, "--server", backend.BaseUrl], first, TextWriter.Null) == 0,
            first.ToString());
        Assert.Contains(backend.Requests, request => request.Endpoint == Backend.CrossPromotionEndpoint);

        using GameHost host = HostRunner.StartHost(HostCommandLine.Parse(["--server", backend.BaseUrl], out _)!, m_folder);
        CrossPromotionLocation.ContentBaseURL = backend.FileUrl("");
        var shown = new List<string>();
        AdEvents.CrossPromotionAdShown += shown.Add;
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);

        CrossPromotionInterstitialPopup? popup = null;
        for (int frame = 0; frame < FRAME_BUDGET && popup == null; frame++)
        {
            Step(host);
            popup = EngineObject.FindObjectOfType<CrossPromotionInterstitialPopup>();
        }

        Assert.True(popup != null, "no boot popup opened");
        Assert.Equal(("boot", CrossPromotionTypes.INTERSTITIAL), (popup.AnalyticsLocation, popup.LocationName));
        Assert.Equal("hero", popup.m_crossPromotion!.GetCurrentAdAnalyticName());
        Assert.InRange(Corvane.Core!.GetLong("interstitial_shown_timestamp", 0), 1, long.MaxValue);

        var seconds = new List<string>();
        for (int frame = 0; frame < FRAME_BUDGET && popup.m_closeButtonTimerObject!.activeSelf; frame++)
        {
            string text = popup.m_closeButtonTimerText!.text;
            if (seconds.Count == 0 || seconds[^1] != text)
            {
                seconds.Add(text);
            }

            Step(host);
        }

        Assert.Equal(["3", "2", "1"], seconds);
        Assert.True(popup.m_closeButtonIconObject!.activeSelf, "the close button never showed");

        CrossPromotion view = popup.m_crossPromotion;
        for (int frame = 0; frame < FRAME_BUDGET && !view.m_visualContainer!.activeSelf; frame++)
        {
            Step(host);
        }

        Assert.True(view.m_visualContainer!.activeSelf, "the still image never showed");
        Assert.Equal((8, 8), (view.m_image!.texture!.width, view.m_image.texture.height));

        popup.PressedAdd();
        for (int frame = 0; frame < FRAME_BUDGET && EngineObject.Exists(popup); frame++)
        {
            Step(host);
        }

        Assert.False(EngineObject.Exists(popup), "the tapped popup never closed");
        Assert.Equal(["https://store.example/hero"], host.Device.Urls.Opened);
        Assert.Equal([CrossPromotionTypes.INTERSTITIAL], shown);

        // Going to the background uploads the launch's events: the popup's report under "boot".
        host.Pause(true);
        for (int frame = 0; frame < FRAME_BUDGET && Reported(backend, CrossPromotionInterstitialPopup.CLICKED_EVENT) == null; frame++)
        {
            Step(host);
        }

        Assert.Equal(("hero", "boot"), Reported(backend, CrossPromotionInterstitialPopup.DISPLAYED_EVENT));
        Assert.Equal(("hero", "boot"), Reported(backend, CrossPromotionInterstitialPopup.CLICKED_EVENT));
    }

    /// <summary>The "name" and "location" of the uploaded event, or none before it arrived.</summary>
    private static (string?, string?)? Reported(Backend backend, string eventType) =>
        backend.AnalyticsEvents.FirstOrDefault(e => (string?)e["event_type"] == eventType)?["parameters"] is JsonObject parameters
            ? ((string?)parameters["name"], (string?)parameters["location"])
            : null;

    /// <summary>One frame after the transfers under way have landed, so an answer reaches the game in the next frame.</summary>
    private static void Step(GameHost host)
    {
        host.Device.Http.WaitForTransfers(s_transferBudget);
        host.Step();
    }
}
