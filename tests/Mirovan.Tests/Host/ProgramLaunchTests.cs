using System.Diagnostics;
using System.Text.RegularExpressions;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Host;
using Mirovan.Server;
using Mirovan.Tests.Game.Run;
using VLGameplay;
using Backend = Mirovan.TestBackend.TestBackend;

namespace Mirovan.Tests.Host;

/// <summary>Whole launches of the program: in this process, as a child process, and online against the loopback backend.</summary>
[Collection("GameHost")]
public sealed partial class ProgramLaunchTests : IDisposable
{
    private static readonly TimeSpan s_childBudget = TimeSpan.FromSeconds(60);

    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-launch").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Theory]
    [InlineData(11)]
    [InlineData(999)]
    public void AtALevelPastTheEndWithCopiedChunksTheProgramPlaysAndQuitsWithoutAnError(int level)
    {
        SaveLevel(level);
        var output = new StringWriter();

        int code = HostProgram.Run(["--runs", "1", "--data", m_folder], output, TextWriter.Null);

        Assert.True(code == 0, output.ToString());
        Assert.Contains($"run 1: level {level + 1}, ", output.ToString(), StringComparison.Ordinal);
        Assert.Contains(", 0 errors", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void SigintMidRunPausesAndQuitsTheGameWhichSavesAndReportsTheRunsPlayed()
    {
        using Process child = StartProgram("--runs", "50", "--data", m_folder);
        var lines = new List<string>();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null && !line.StartsWith("run 1:", StringComparison.Ordinal))
        {
            lines.Add(line);
        }

        Assert.True(line is not null, "the program ended before its first run: " + string.Join(" | ", lines));

        // The second run is under way.
        Signal(child, "INT");
        string rest = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(s_childBudget), "the program did not end after SIGINT");

        Assert.Equal(HostInterrupt.INTERRUPTED_EXIT_CODE, child.ExitCode);
        Assert.Contains("interrupted after 1 runs (SIGINT)", rest, StringComparison.Ordinal);
        Match summary = SummaryPattern().Match(rest);
        Assert.True(summary.Success, rest);
        Assert.Contains(", 0 errors", rest, StringComparison.Ordinal);
        Assert.Empty(child.StandardError.ReadToEnd());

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
        using Process first = StartProgram("--runs", "3", "--data", m_folder);
        Assert.StartsWith("Mirovan host:", first.StandardOutput.ReadLine(), StringComparison.Ordinal);

        var errors = new StringWriter();
        int code = HostProgram.Run(["--runs", "1", "--data", m_folder], TextWriter.Null, errors);

        Assert.Equal(HostRunner.USAGE_EXIT_CODE, code);
        Assert.Contains("is in use by another launch of the program", errors.ToString(), StringComparison.Ordinal);
        string rest = first.StandardOutput.ReadToEnd();
        Assert.True(first.WaitForExit(s_childBudget), "the first launch did not end");
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("summary: runs played 3", rest, StringComparison.Ordinal);
    }

    [Fact]
    public async Task OnlineTheProgramRegistersAndFetchesSettingsAndLevelsFromTheBackend()
    {
        await using Backend backend = await Backend.StartAsync();
        string resources = ShippedLevels.ResourcesFolder;
        backend.LoadDocuments(
            File.ReadAllText(Path.Combine(resources, "Settings", "DefaultGameSettings.json")),
            File.ReadAllText(Path.Combine(resources, "Levels", "LevelList.json")));
        var output = new StringWriter();

        int code = HostProgram.Run(["--runs", "1", "--data", m_folder, "--server", backend.BaseUrl], output, TextWriter.Null);

        Assert.True(code == 0, output.ToString());
        Assert.Contains($"server {backend.BaseUrl}", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("run 1: level 1, ", output.ToString(), StringComparison.Ordinal);
        List<string> endpoints = [.. backend.Requests.Select(request => request.Endpoint)];
        Assert.Contains("users", endpoints);
        Assert.Contains("games-settings", endpoints);
        Assert.Single(backend.Players);

        // Before registration the shipped answer serves the level list; the registered player's next launch fetches it.
        Assert.Equal(0, HostProgram.Run(["--runs", "0", "--frames", "300", "--data", m_folder, "--server", backend.BaseUrl], TextWriter.Null, TextWriter.Null));
        Mirovan.TestBackend.BackendRequest levels = Assert.Single(backend.Requests, request => request.Endpoint == "mirovan/levels");
        Assert.Equal(backend.Players[0].PlayerId, levels.PlayerId);
        Assert.Single(backend.Players);
        Assert.All(backend.Requests, request => Assert.True(request.SignatureChecked is false || request.SignatureValid, $"{request.Url} was not signed right"));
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

    private static Process StartProgram(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Mirovan.Host.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
    }

    private static void Signal(Process process, string signal)
    {
        using Process kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
