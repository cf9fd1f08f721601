using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirovan.Ads;
using Mirovan.Host;
using Mirovan.Tests.Game.Run;
using Backend = Mirovan.TestBackend.TestBackend;

namespace Mirovan.Tests.Host;

/// <summary>
/// The whole online loop of the program against the backend as it runs as a program: the first launch registers
/// and fetches the settings (the schema stream switched on) and the campaign; the next opens the boot popup with
/// the campaign's still image and streams its schema events to the backend.
/// </summary>
[Collection("GameHost")]
public sealed class OnlineLoopTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-online-loop").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public async Task TheNextLaunchMeetsTheCampaignAtBootAndStreamsItsSchemaEventsToTheBackend()
    {
        await using Backend backend = await Backend.StartAsync();
        ShippedLevels.LoadInto(backend);
        backend.ServeShippedCampaign();
        backend.StreamSchemaEvents();

        var first = new StringWriter();
        var firstErrors = new StringWriter();
        Assert.True(HostProgram.Run(["--runs", "1", "--data", m_folder, "--server", backend.BaseUrl], first, firstErrors) == 0, first.ToString() + firstErrors);
        Assert.Contains(backend.Requests, request => request.Endpoint == Backend.CrossPromotionEndpoint);
        string player = Assert.Single(backend.Players).PlayerId;

        var second = new StringWriter();
        var secondErrors = new StringWriter();
        Assert.True(HostProgram.Run(["--runs", "1", "--data", m_folder, "--server", backend.BaseUrl], second, secondErrors) == 0, second.ToString() + secondErrors);

        Assert.Contains("run 1: level 2 ", second.ToString(), StringComparison.Ordinal);
        Assert.Contains("server: known player, settings fetched, levels fetched; ", second.ToString(), StringComparison.Ordinal);
        Assert.Equal(string.Empty, firstErrors.ToString() + secondErrors);

        // The boot popup showed the campaign's ad, its still image fetched from the backend's files.
        JsonObject displayed = Assert.Single(backend.AnalyticsEvents, e => (string?)e["event_type"] == CrossPromotionInterstitialPopup.DISPLAYED_EVENT);
        Assert.Equal((Backend.ShippedAdName, CrossPromotionDisplay.BOOT_ANALYTICS_LOCATION), ((string?)displayed["parameters"]!["name"], (string?)displayed["parameters"]!["location"]));
        Assert.InRange(backend.FileHits(Backend.ShippedAdImage), 1, int.MaxValue);

        // The autopilot closed it with its close button, as a player would, and went on to play.
        JsonObject closed = Assert.Single(backend.AnalyticsEvents, e => (string?)e["event_type"] == CrossPromotionInterstitialPopup.CLOSED_EVENT);
        Assert.Equal(CrossPromotionDisplay.BOOT_ANALYTICS_LOCATION, (string?)closed["parameters"]!["location"]);

        // Every stream post is schema events back to back, each carrying the player.
        Assert.NotEmpty(backend.StreamPosts);
        List<JsonObject> events = [.. backend.StreamPosts.SelectMany(Concatenated)];
        Assert.NotEmpty(events);
        Assert.All(events, e => Assert.Equal(player, (string?)e["game_player_id"]));
    }

    /// <summary>The JSON objects of a body written one after another with no separator.</summary>
    private static List<JsonObject> Concatenated(string body)
    {
        var objects = new List<JsonObject>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(body), new JsonReaderOptions { AllowMultipleValues = true });
        while (reader.Read())
        {
            objects.Add(Assert.IsType<JsonObject>(JsonNode.Parse(ref reader)));
        }

        return objects;
    }
}
