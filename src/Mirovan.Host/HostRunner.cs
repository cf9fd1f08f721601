using System.Diagnostics;
using System.Globalization;
using Mirovan.Ads;
using Mirovan.Analytics;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Server;
using VLGameplay;
using TextWriter = System.IO.TextWriter;

namespace Mirovan.Host;

/// <summary>
/// One launch of the program: holds the data folder, boots a host on the boot scene, lets the autopilot
/// play the runs asked for, and reports each run and a summary. The saves stay in the data folder, so
/// the next launch on the same folder continues where this one stopped. Offline unless a server is
/// named: then every environment of the server client points at it.
/// </summary>
public static class HostRunner
{
    /// <summary>The exit code of a launch that played and logged no error.</summary>
    public const int SUCCESS_EXIT_CODE = 0;

    /// <summary>The exit code of a launch that logged errors or whose start-up did not run.</summary>
    public const int ERRORS_EXIT_CODE = 1;

    /// <summary>The exit code of bad options or an unusable data folder.</summary>
    public const int USAGE_EXIT_CODE = 2;

    /// <summary>Seconds an online launch lets its last transfers finish after the game went to the background.</summary>
    public const int TRANSFER_BUDGET_SECONDS = 10;

    /// <summary>The path under the server that takes the schema stream's posts.</summary>
    public const string STREAM_PATH = "analytics-stream";

    /// <summary>The path under the server that serves the cross-promotion's still images and videos.</summary>
    public const string FILES_PATH = "files/";

    /// <summary>Each upgrade bought with its count, as "explosion 3, fuel 2", or "none".</summary>
    private static string UpgradesBought(Autopilot autopilot) =>
        autopilot.UpgradesBought.Count == 0
            ? "none"
            : string.Join(", ", autopilot.UpgradesBought.Select(u => string.Create(CultureInfo.InvariantCulture, $"{u.Key} {u.Value}")));

    /// <summary>Plays the runs and writes the report to <paramref name="output"/>; answers the exit code.</summary>
    public static int Run(HostCommandLine options, TextWriter output) => Run(options, output, TextWriter.Null, null);

    /// <summary>
    /// Plays the runs, writes the report to <paramref name="output"/> and a refusal to <paramref name="errors"/>;
    /// stops between two frames when <paramref name="interrupt"/> is set (the game pauses and quits, as a
    /// phone closing it would, which saves). Answers the exit code.
    /// </summary>
    public static int Run(HostCommandLine options, TextWriter output, TextWriter errors, HostInterrupt? interrupt)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        using DataFolderLock? folder = DataFolderLock.TryAcquire(options.DataFolder, out string? refusal);
        if (folder is null)
        {
            errors.WriteLine($"Mirovan.Host: {refusal}");
            return USAGE_EXIT_CODE;
        }

        var wall = Stopwatch.StartNew();
        using GameHost host = StartHost(options, folder.Folder);
        CultureInfo invariant = CultureInfo.InvariantCulture;
        ServerReport? server = options.Server is { } address ? new ServerReport(address, host.Device.Http) : null;
        output.WriteLine(string.Create(invariant, $"Mirovan host: seed {options.Seed}, data {host.DataFolder}, {(server is not null ? $"server {server.Server}" : "offline")}"));
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        var autopilot = new Autopilot(host) { FrameLimit = options.Frames, StopRequested = () => interrupt?.IsRequested == true };
        if (options.Server is not null)
        {
            autopilot.BeforeFrame = new TransferPacer(host.Device.Http).BeforeFrame;
        }

        var reports = new List<RunReport>();
        for (int run = 1; run <= options.Runs; run++)
        {
            if (autopilot.PlayRun() is not { } report)
            {
                if (interrupt?.IsRequested != true)
                {
                    output.WriteLine(autopilot.OutOfFrames
                        ? string.Create(invariant, $"run {run}: stopped, the frame limit of {options.Frames} was reached")
                        : string.Create(invariant, $"run {run}: the game offered no run to play"));
                }

                break;
            }

            reports.Add(report);
            output.WriteLine(report.Describe(run));
            RecordClock(host);
        }

        if (options.Runs == 0)
        {
            autopilot.StepToLimit();
        }

        bool interrupted = interrupt?.IsRequested == true;
        bool booted = Bootstrap.Instance != null && Corvane.Haptics != null;
        long bank = SimpleBank.Instance?.Money ?? 0;
        int nextLevel = GameProgressManager.CurrentLevel + 1;
        string scenes = LoadedScenes();
        string frames = string.Create(invariant, $"frames {Time.frameCount}, game time {Time.time:F2} s, simulated {Time.realtimeSinceStartup:F2} s");

        // As a phone does whenever the game is closed, at the end of play as on a signal: it goes to the
        // background (which saves, writes the server client's snapshot and sends what waits), then ends.
        // Online, the transfers under way get a bounded time to reach the server and their answers the
        // frames they need to reach the game, which drops an answered upload from its snapshot; an upload
        // cut off is still in the snapshot, so the next launch sends it.
        host.Pause(true);
        if (server is not null)
        {
            server.CutOff = FinishTransfers(host);
            server.PlayerId = Corvane.Server?.GetPlayerID() ?? string.Empty;
        }

        host.Quit();
        RecordClock(host);

        if (interrupted)
        {
            output.WriteLine(string.Create(invariant, $"interrupted after {reports.Count} runs ({interrupt!.Signal}); the game paused and quit, which saved it"));
        }

        output.WriteLine(string.Create(
            invariant,
            $"summary: runs played {reports.Count}, levels won {reports.Count(r => r.HeadquartersDestroyed)}, coins earned {reports.Sum(r => r.Coins)}, pieces freed {reports.Sum(r => r.Pieces)}, upgrades bought {UpgradesBought(autopilot)}, boosts taken {autopilot.BoostsTaken}, drills taken {autopilot.Popups.DrillVideos}; bank {bank} coins, next level {nextLevel}"));
        long peakMemory = Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024);
        int errorCount = host.ErrorCount;
        output.WriteLine(string.Create(
            invariant,
            $"{frames} in {wall.Elapsed.TotalSeconds:F2} s, peak memory {peakMemory} MB; log {host.LogLines.Count} lines, {errorCount} errors"));
        if (server is not null)
        {
            output.WriteLine(server.Describe());
            if (server.Warning() is { } warning)
            {
                errors.WriteLine($"Mirovan.Host: {warning}");
            }
        }

        output.WriteLine($"scenes: {scenes}");
        output.WriteLine(booted ? "services: every SDK service started" : "services: the start-up did not run");
        if (interrupted)
        {
            return interrupt!.ExitCode;
        }

        return booted && errorCount == 0 ? SUCCESS_EXIT_CODE : ERRORS_EXIT_CODE;
    }

    /// <summary>
    /// Waits up to the transfer budget for the transfers under way, then runs frames until the server
    /// client has handled every answer (within the same budget); answers how many transfers were cut off.
    /// </summary>
    private static int FinishTransfers(GameHost host)
    {
        var budget = Stopwatch.StartNew();
        TimeSpan limit = TimeSpan.FromSeconds(TRANSFER_BUDGET_SECONDS);
        if (!host.Device.Http.WaitForTransfers(limit))
        {
            return host.Device.Http.TransfersInFlight;
        }

        while (Corvane.Server?.HasRequestsInFlight() == true && budget.Elapsed < limit)
        {
            host.Step();
            Thread.Sleep(1);
        }

        return 0;
    }

    /// <summary>
    /// A host over the data folder with the shipped resources beside the program, online against the
    /// named server (every environment points at it) or offline: the device reports no network, so
    /// nothing is sent and no host name is looked up. The boot scene is not loaded yet.
    /// </summary>
    public static GameHost StartHost(HostCommandLine options, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(options);

        // The device's wall clock keeps pace with the frames played: it starts at the launch's real time
        // and runs with the host's real time as the frames count it, as a phone's clock runs while its
        // player plays. What the game times by the clock (a session's length, the age of a cached answer)
        // is then the same on a fast machine as on a slow one. Simulated time runs ahead of the machine's,
        // so a quick relaunch starts where the last launch's clock stopped, never before it.
        DateTime launched = new DeviceClockFile(dataFolder).LaunchStart(DateTime.UtcNow, out string clockNote, out bool clockDamaged);
        var host = new GameHost(new GameHostOptions
        {
            DataFolder = dataFolder,
            Seed = options.Seed,
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            EchoLog = options.EchoLog,
            Clock = new DeviceClock(() => launched.AddSeconds(Time.realtimeSinceStartupAsDouble)),
        });
        if (clockDamaged)
        {
            Log.Warning(clockNote);
        }
        else
        {
            Log.Info(clockNote);
        }

        if (options.Server is { } server)
        {
            PointAt(server);
        }
        else
        {
            host.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        }

        return host;
    }

    /// <summary>
    /// Points every environment of the server client at the server, and with it the schema stream (an http
    /// address only on the loopback, https otherwise) and the cross-promotion's content files.
    /// </summary>
    private static void PointAt(Uri server)
    {
        ServerEnvironmentSettings.LiveBaseURL = server.AbsoluteUri;
        ServerEnvironmentSettings.TestBaseURL = server.AbsoluteUri;
        CrossPromotionLocation.ContentBaseURL = new Uri(server, FILES_PATH).AbsoluteUri;
        string stream = new Uri(server, STREAM_PATH).AbsoluteUri;
        if (AnalyticsBuildSettings.IsAllowedStreamEndPoint(stream))
        {
            AnalyticsBuildSettings.StreamEndPoint = stream;
        }
        else
        {
            Log.Warning($"The schema stream stays on {AnalyticsBuildSettings.StreamEndPoint}: {ServerReport.Printable(new Uri(stream))} is plain http off the loopback");
        }
    }

    /// <summary>Notes the device clock's time in the data folder, so the next launch's clock goes on from it.</summary>
    private static void RecordClock(GameHost host)
    {
        try
        {
            new DeviceClockFile(host.DataFolder).Record(host.Device.Clock.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The device clock's note cannot be written in {host.DataFolder}: {e.Message}");
        }
    }

    /// <summary>
    /// Online, the simulated time runs far ahead of the network: a run of 25 s plays in a fraction of a
    /// second, while an answer takes its real time, so without a hold the player's registration could still
    /// be on its way when the run ends. Each frame therefore waits for the transfers under way, and every
    /// answer reaches the game in the frame after its request. A stretch of waiting is bounded by the
    /// transfer budget; after that the frames go on until nothing is under way any more.
    /// </summary>
    private sealed class TransferPacer(HttpService http)
    {
        private bool m_gaveUp;

        public void BeforeFrame()
        {
            if (http.TransfersInFlight == 0)
            {
                m_gaveUp = false;
                return;
            }

            if (!m_gaveUp && !http.WaitForTransfers(TimeSpan.FromSeconds(TRANSFER_BUDGET_SECONDS)))
            {
                m_gaveUp = true;
            }
        }
    }

    private static string LoadedScenes()
    {
        var scenes = new List<string>();
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            Scene scene = SceneManager.GetSceneAt(i);
            scenes.Add(scene == SceneManager.GetActiveScene() ? $"{scene.name} (active)" : scene.name);
        }

        return scenes.Count == 0 ? "none" : string.Join(", ", scenes);
    }
}
