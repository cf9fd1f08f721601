using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using Mirovan.Host;
using Mirovan.Server;
using Mirovan.Tests.Game.Run;
using VLGameplay;
using TextWriter = System.IO.TextWriter;
using Backend = Mirovan.TestBackend.TestBackend;

namespace Mirovan.Tests.Host;

/// <summary>Whole launches of the program: in this process, as a child process, and online against the loopback backend.</summary>
[Collection("GameHost")]
public sealed partial class ProgramLaunchTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-launch").FullName;

    private readonly ChildPrograms m_children = new();

    public void Dispose()
    {
        // A failed test may leave a child running; it goes before its folder does.
        m_children.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(999)]
    public void AtALevelPastTheEndWithCopiedChunksTheProgramPlaysAndQuitsWithoutAnError(int level)
    {
        SaveLevel(level);
        var output = new StringWriter();

        int code = HostProgram.Run(["--runs", "1", "--data", m_folder], output, TextWriter.Null);

        Assert.True(code == 0, output.ToString());
        // A level past the list carries the name of the last listed level, which it repeats.
        Assert.Matches($@"run 1: level {level + 1} ""Metropolis"" \(level \d+ again\), ", output.ToString());
        Assert.Contains($"continuing from level {level + 1} \"Metropolis\" with ", output.ToString(), StringComparison.Ordinal);
        Assert.Contains(", 0 errors", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheLongestLevelPastTheEndStaysWithinTwiceTheBiggestShippedLevel()
    {
        SaveLevel(999);
        using var host = new GameHost(new GameHostOptions { DataFolder = m_folder, ResourcesFolder = ShippedLevels.ResourcesFolder });
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        Assert.True(new Autopilot(host).WaitForMenu(), "the game never reached its menu");

        // The biggest shipped level: the most building pieces of a layout, with a headquarters as big as this one's.
        List<GameObject> roots = LevelManager.instance!.CurrentLevelScene!.rootObjects;
        int headquarters = roots[0].GetComponentInChildren<MainEvil>()!.GetComponentsInChildren<SerializableGO>(true).Length;
        int biggest = headquarters + Resources.LoadAll<TextAsset>(LevelContent.LAYOUTS_FOLDER)
            .Select(file => LevelLayoutReader.ReadLevel(file.text, file.name)!.MainPieceCount)
            .Max();
        int pieces = roots
            .Where(root => root.activeSelf)
            .Sum(root => root.GetComponent<LevelSerializer>()?.Serialized.Count ?? 0);
        Assert.Equal(GameplayConfiguration.DEFAULT_MAX_EXTRA_LEVEL_CHUNKS, LevelManager.instance.ExtraChunks(999));
        Assert.InRange(pieces, biggest + 1, 2 * biggest);
        host.Quit();
        Assert.Equal(0, host.ErrorCount);
    }

    [Theory]
    [SignalData("INT", "SIGINT", HostInterrupt.INTERRUPTED_EXIT_CODE)]
    [SignalData("TERM", "SIGTERM", HostInterrupt.TERMINATED_EXIT_CODE)]
    public void ASignalMidRunPausesAndQuitsTheGameWhichSavesAndReportsTheRunsPlayed(string signal, string name, int exitCode)
    {
        Process child = m_children.StartForSignal(signal, "Mirovan.Host.dll", "--runs", "50", "--data", m_folder);
        List<string> lines = ChildPrograms.ReadLinesThrough(child, line => line.StartsWith("run 1:", StringComparison.Ordinal), "the first run's line");

        // The second run is under way.
        ChildPrograms.Signal(child, signal);
        (int code, string rest, string errors) = ChildPrograms.WaitForEnd(child, $"the program did not end after {name}");

        Assert.Equal(exitCode, code);
        Assert.Contains($"interrupted after 1 run ({name})", rest, StringComparison.Ordinal);
        Match summary = SummaryPattern().Match(rest);
        Assert.True(summary.Success, rest);
        Assert.Contains(", 0 errors", rest, StringComparison.Ordinal);
        Assert.Equal($"Mirovan.Host: stopped by {name}", errors.Trim());

        // The summary adds up from the run lines: the run cut short keeps the upgrades it bought, in its own line and in the summary.
        string all = string.Join("\n", lines) + "\n" + rest;
        Assert.Equal(RunLinePurchases(all), SummaryPurchases(all));

        // The next launch finds what the interrupted one saved.
        var relaunch = new StringWriter();
        Assert.Equal(0, HostProgram.Run(["--runs", "0", "--frames", "120", "--data", m_folder], relaunch, TextWriter.Null));
        Match again = SummaryPattern().Match(relaunch.ToString());
        Assert.Equal(summary.Groups["bank"].Value, again.Groups["bank"].Value);
        Assert.Equal(summary.Groups["level"].Value, again.Groups["level"].Value);
        Assert.NotEqual("0", again.Groups["bank"].Value);
    }

    [Fact]
    public void ASecondLaunchOnTheFolderInUseIsRefusedAndTheFirstPlaysOn()
    {
        Process first = m_children.Start("Mirovan.Host.dll", "--runs", "3", "--data", m_folder);
        Assert.StartsWith("Mirovan host:", ChildPrograms.ReadLine(first, "the banner"), StringComparison.Ordinal);

        var errors = new StringWriter();
        int code = HostProgram.Run(["--runs", "1", "--data", m_folder], TextWriter.Null, errors);

        Assert.Equal(HostRunner.USAGE_EXIT_CODE, code);
        Assert.Contains("is in use by another launch of the program", errors.ToString(), StringComparison.Ordinal);
        (int firstCode, string rest, _) = ChildPrograms.WaitForEnd(first, "the first launch did not end");
        Assert.Equal(0, firstCode);
        Assert.Contains("summary: runs played 3", rest, StringComparison.Ordinal);
        Assert.Contains("run 2: level 2 \"Suburbs\", bought explosion ", rest, StringComparison.Ordinal);
        Assert.Contains(", upgrades bought explosion ", rest, StringComparison.Ordinal);
    }

    [Fact]
    public async Task OnlineTheProgramRegistersFetchesSettingsAndLevelsAndUploadsEachLaunchsSession()
    {
        await using Backend backend = await Backend.StartAsync();
        ShippedLevels.LoadInto(backend);
        var output = new StringWriter();

        int code = HostProgram.Run(["--runs", "1", "--data", m_folder, "--server", backend.BaseUrl], output, TextWriter.Null);

        Assert.True(code == 0, output.ToString());
        Assert.Contains($"server {backend.BaseUrl}", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("run 1: level 1 \"Downtown\", ", output.ToString(), StringComparison.Ordinal);
        List<string> endpoints = [.. backend.Requests.Select(request => request.Endpoint)];
        Assert.Contains("users", endpoints);
        Assert.Contains("games-settings", endpoints);
        Assert.Single(backend.Players);
        string player = backend.Players[0].PlayerId;

        // The end of play pauses the game before it quits, so the session's report is uploaded before the
        // process ends; its length is the play simulated, whatever the speed of the machine.
        Assert.Equal([player], backend.Requests.Where(r => r.Endpoint == Backend.AnalyticsEndpoint).Select(r => r.PlayerId).Distinct());
        Assert.True(IsAboutTheSimulatedTime(Assert.Single(SessionLengths(backend)), output.ToString()), output.ToString());

        // Before registration the shipped answer serves the level list; the registered player's next launch
        // fetches it, and the end at the frame limit uploads that launch's session too.
        var relaunch = new StringWriter();
        Assert.Equal(0, HostProgram.Run(["--runs", "0", "--frames", "300", "--data", m_folder, "--server", backend.BaseUrl], relaunch, TextWriter.Null));
        Mirovan.TestBackend.BackendRequest levels = Assert.Single(backend.Requests, request => request.Endpoint == "mirovan/levels");
        Assert.Equal(player, levels.PlayerId);
        Assert.Single(backend.Players);
        Assert.Contains(SessionLengths(backend), length => IsAboutTheSimulatedTime(length, relaunch.ToString()));

        // Each launch's report arrives once (an upload answered before its launch ended is not sent again
        // by the next), and the play time it carries counts each launch's session once.
        List<string> uploads = [.. backend.AnalyticsUploads.Select(batch => batch.ToJsonString())];
        Assert.Equal(uploads.Distinct(), uploads);
        List<long> lengths = SessionLengths(backend);
        Assert.Equal(2, lengths.Count);
        Assert.Equal(
            [lengths[0] / 1000, (lengths[0] + lengths[1]) / 1000],
            backend.AnalyticsEvents.Where(record => (string?)record["event_type"] == "session_length").Select(record => (long)record["cumulative_session_time"]!));
        Assert.All(backend.Requests, request => Assert.True(request.SignatureChecked is false || request.SignatureValid, $"{request.Url} was not signed right"));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 300)]
    public void OfflineTheEndOfPlayPausesTheGameSoTheSessionReportWaitsOnDiskForAPlayer(int runs, int frames)
    {
        string[] args = frames > 0 ? ["--runs", $"{runs}", "--frames", $"{frames}", "--data", m_folder] : ["--runs", $"{runs}", "--data", m_folder];
        var output = new StringWriter();

        Assert.Equal(0, HostProgram.Run(args, output, TextWriter.Null));

        // Without a player the batch flushed at the pause becomes a page of the data folder.
        string page = Assert.Single(Directory.GetFiles(m_folder, "cached_analytics_*", SearchOption.AllDirectories));
        JsonArray batch = Assert.IsType<JsonArray>(JsonNode.Parse(File.ReadAllText(page)));
        JsonNode session = Assert.Single(batch, record => (string?)record!["event_type"] == "session_length")!;
        Assert.True(IsAboutTheSimulatedTime((long)session["parameters"]!["session_length"]!, output.ToString()), output.ToString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("http://127.0.0.1:9/")]
    public void OfflineNothingLeavesTheDeviceAndOnlineEveryEnvironmentPointsAtTheServer(string? server)
    {
        HostCommandLine options = HostCommandLine.Parse(server is null ? [] : ["--server", server], out _)!;
        using GameHost host = HostRunner.StartHost(options, m_folder);
        var transfers = new List<string>();
        host.Device.Http.Script = request =>
        {
            transfers.Add(request.Url);
            return null;
        };
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);

        Assert.True(new Autopilot(host).WaitForMenu(), "the game never reached its menu");
        host.StepFrames(120);

        Assert.Equal(server is not null, host.Device.Reachability.IsReachable);
        Assert.Equal(server ?? ServerEnvironmentSettings.DEFAULT_LIVE_BASE_URL, ServerEnvironmentSettings.LiveBaseURL);
        Assert.Equal(server ?? ServerEnvironmentSettings.DEFAULT_TEST_BASE_URL, ServerEnvironmentSettings.TestBaseURL);
        if (server is null)
        {
            Assert.Empty(transfers);
        }
        else
        {
            Assert.NotEmpty(transfers);
            Assert.All(transfers, url => Assert.StartsWith(server, url, StringComparison.Ordinal));
        }
    }

    [GeneratedRegex(@"bank (?<bank>\d+) coins, next level (?<level>\d+)")]
    private static partial Regex SummaryPattern();

    /// <summary>Each upgrade's count summed over the run lines ("bought explosion ×2, fuel ×1, ").</summary>
    private static Dictionary<string, int> RunLinePurchases(string report)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (Match run in RunLinePattern().Matches(report))
        {
            foreach (Match count in CountPattern().Matches(run.Groups["bought"].Value))
            {
                string name = count.Groups["name"].Value;
                counts[name] = counts.GetValueOrDefault(name) + int.Parse(count.Groups["count"].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return counts;
    }

    /// <summary>Each upgrade's count as the summary line gives it.</summary>
    private static Dictionary<string, int> SummaryPurchases(string report)
    {
        Match summary = Regex.Match(report, "upgrades bought (?<bought>.*?), boosts taken");
        Assert.True(summary.Success, report);
        return CountPattern().Matches(summary.Groups["bought"].Value)
            .ToDictionary(count => count.Groups["name"].Value, count => int.Parse(count.Groups["count"].Value, System.Globalization.CultureInfo.InvariantCulture), StringComparer.Ordinal);
    }

    [GeneratedRegex(@"^run \d+: level \d+ ""[^""]*""(?: \(level \d+ again\))?, (?:bought (?<bought>.*?)(?:, coins | for ))?", RegexOptions.Multiline)]
    private static partial Regex RunLinePattern();

    [GeneratedRegex(@"(?<name>[a-z_]+) ×(?<count>\d+)")]
    private static partial Regex CountPattern();

    [GeneratedRegex(@"simulated (?<seconds>\d+\.\d+) s in")]
    private static partial Regex SimulatedPattern();

    /// <summary>
    /// Whether a session's length in milliseconds is the real time the launch simulated, as its report
    /// states it: the session starts a few frames in, when the start-up builds the use statistics.
    /// </summary>
    private static bool IsAboutTheSimulatedTime(long sessionLength, string report)
    {
        Match simulated = SimulatedPattern().Match(report);
        Assert.True(simulated.Success, report);
        double milliseconds = double.Parse(simulated.Groups["seconds"].Value, System.Globalization.CultureInfo.InvariantCulture) * 1000;
        return sessionLength > milliseconds - 100 && sessionLength < milliseconds + 10;
    }

    /// <summary>The "session_length" of every uploaded session report, in order of arrival.</summary>
    private static List<long> SessionLengths(Backend backend) =>
    [
        .. backend.AnalyticsEvents
            .Where(record => (string?)record["event_type"] == "session_length")
            .Select(record => (long)record["parameters"]!["session_length"]!),
    ];

    /// <summary>Leaves the data folder at the given level (counted from 0), as a launch that won its way there would.</summary>
    private void SaveLevel(int level)
    {
        using var host = new GameHost(new GameHostOptions { DataFolder = m_folder, ResourcesFolder = ShippedLevels.ResourcesFolder });
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        Assert.True(new Autopilot(host).WaitForMenu(), "the game never reached its menu");
        GameProgressManager.Instance!.OverrideLevel(level);
        host.Quit();
    }

    [SignalFact("INT")]
    public void TheBackendRunsAsAProgramThatTheGamePlaysAgainstUntilCtrlC()
    {
        Process backend = m_children.StartForSignal("INT", "Mirovan.TestBackend.dll");
        string listening = ChildPrograms.ReadLine(backend, "the listening line");
        Assert.StartsWith("Mirovan test backend listening on http://127.0.0.1:", listening, StringComparison.Ordinal);
        string url = listening[(listening.LastIndexOf(' ') + 1)..];
        Assert.Equal($"play against it: dotnet run --project src/Mirovan.Host -- --server {url}", ChildPrograms.ReadLine(backend, "the line after the listening line"));
        var output = new StringWriter();

        int code = HostProgram.Run(["--runs", "1", "--data", m_folder, "--server", url], output, TextWriter.Null);

        Assert.True(code == 0, output.ToString());
        ChildPrograms.Signal(backend, "INT");
        (int stopped, string rest, _) = ChildPrograms.WaitForEnd(backend, "the backend did not stop after SIGINT");
        Assert.Equal(0, stopped);
        Assert.Matches(@"SIGINT: stopped after [1-9]\d* requests from 1 player, [1-9]\d* analytics events?", rest);
    }
}
