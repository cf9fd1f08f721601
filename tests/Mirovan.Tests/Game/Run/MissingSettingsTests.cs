using System.Text.Json.Nodes;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Host;
using VLGameplay;
using Backend = Mirovan.TestBackend.TestBackend;

namespace Mirovan.Tests.Game.Run;

/// <summary>
/// A registered player whose server's settings document lacks sections, or carries none of them: the
/// game boots, goes to the background and back, buys upgrades and plays a run, reading what is missing
/// as its defaults, with no exception on the way.
/// </summary>
[Collection("GameHost")]
public sealed class MissingSettingsTests : IDisposable
{
    private static readonly string[] s_headerKeys = ["object_id", "object_type", "gameID", "abGroup"];

    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-missing-settings").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>Every root section of the shipped settings document.</summary>
    public static TheoryData<string> Sections()
    {
        var sections = new TheoryData<string>();
        foreach (KeyValuePair<string, JsonNode?> member in ShippedSettings())
        {
            if (!s_headerKeys.Contains(member.Key))
            {
                sections.Add(member.Key);
            }
        }

        return sections;
    }

    [Fact]
    public async Task WithAnEmptySettingsDocumentAnUpgradeIsBoughtAfterAPauseAndResume()
    {
        await using Backend backend = await Backend.StartAsync();
        ShippedLevels.LoadInto(backend);
        backend.SetSettings(new JsonObject { ["gameID"] = Backend.GameId, ["updated_on"] = backend.ServerTime() });

        PlayAsRegisteredPlayer(backend);
    }

    [Theory]
    [MemberData(nameof(Sections))]
    public async Task ADocumentWithoutOneSectionBootsPausesResumesBuysAndPlaysARun(string section)
    {
        await using Backend backend = await Backend.StartAsync();
        ShippedLevels.LoadInto(backend);
        JsonObject settings = ShippedSettings();
        Assert.True(settings.Remove(section));
        settings["updated_on"] = backend.ServerTime();
        backend.SetSettings(settings);

        PlayAsRegisteredPlayer(backend);
    }

    private static JsonObject ShippedSettings() =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedLevels.ResourcesFolder, "Settings", "DefaultGameSettings.json")))!;

    /// <summary>
    /// A first launch registers the player and takes the server's settings; the second boots on them,
    /// goes to the background and back, then buys with the coins it is given and plays a run.
    /// </summary>
    private void PlayAsRegisteredPlayer(Backend backend)
    {
        using (GameHost first = Boot(backend, out Autopilot firstPilot))
        {
            Assert.True(firstPilot.WaitForMenu(), "the first launch never reached its menu");
            RunWhileTransfersLast(first);
            Assert.Single(backend.Players);
            AssertNoException(first, "the first launch");
            first.Pause(true);
            first.Quit();
        }

        using GameHost host = Boot(backend, out Autopilot autopilot);
        Assert.True(autopilot.WaitForMenu(), "the second launch never reached its menu");
        RunWhileTransfersLast(host);
        host.Pause(true);
        host.Step();
        host.Pause(false);
        host.Step();
        SimpleBank.Instance!.AddMoney(1_000_000, null);

        RunReport? report = autopilot.PlayRun();

        Assert.NotNull(report);
        Assert.NotEmpty(report.Upgrades);
        Assert.True(autopilot.WaitForMenu(), "the game did not come back to its menu after the run");
        AssertNoException(host, "the second launch");
        host.Pause(true);
        host.Quit();
        AssertNoException(host, "the quit");
    }

    private GameHost Boot(Backend backend, out Autopilot autopilot)
    {
        HostCommandLine options = HostCommandLine.Parse(["--data", m_folder, "--server", backend.BaseUrl], out string? error)
            ?? throw new InvalidOperationException(error);
        GameHost host = HostRunner.StartHost(options, m_folder);
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        autopilot = new Autopilot(host)
        {
            BeforeFrame = () =>
            {
                if (host.Device.Http.TransfersInFlight > 0)
                {
                    host.Device.Http.WaitForTransfers(TimeSpan.FromSeconds(10));
                }
            },
        };
        return host;
    }

    /// <summary>Steps a second of frames, then on while a transfer is under way (its answer needs a frame to arrive).</summary>
    private static void RunWhileTransfersLast(GameHost host)
    {
        for (int frame = 0; frame < 60 || host.Device.Http.TransfersInFlight > 0; frame++)
        {
            host.Device.Http.WaitForTransfers(TimeSpan.FromSeconds(10));
            host.Step();
        }
    }

    private static void AssertNoException(GameHost host, string when)
    {
        LogLine[] exceptions = [.. host.LogLines.Where(line => line.Level is LogLevel.Exception or LogLevel.Error)];
        Assert.True(exceptions.Length == 0, when + " logged: " + string.Join(" | ", exceptions.Select(line => line.Message)));
    }
}
