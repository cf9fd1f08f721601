using System.Diagnostics;
using System.Globalization;
using Mirovan.Ads;
using Mirovan.Analytics;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Game.Run;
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

    /// <summary>The exit code of bad options, an unusable data folder, or a stored file that cannot be read now.</summary>
    public const int USAGE_EXIT_CODE = 2;

    /// <summary>The exit code of a launch that played fewer runs than asked although its --frames did not end it first.</summary>
    public const int FEWER_RUNS_EXIT_CODE = 3;

    /// <summary>Seconds an online launch lets its last transfers finish after the game went to the background.</summary>
    public const int TRANSFER_BUDGET_SECONDS = 10;

    /// <summary>The path under the server that takes the schema stream's posts.</summary>
    public const string STREAM_PATH = "analytics-stream";

    /// <summary>The path under the server that serves the cross-promotion's still images and videos.</summary>
    public const string FILES_PATH = "files/";

    /// <summary>Plays the runs and writes the report to <paramref name="output"/>; answers the exit code.</summary>
    public static int Run(HostCommandLine options, TextWriter output) => Run(options, output, TextWriter.Null, null);

    /// <summary>
    /// Plays the runs, writes the report to <paramref name="output"/> and refusals, the errors the game logs
    /// (every log line with --log) and the reason of a non-zero exit to <paramref name="errors"/>; stops
    /// between two frames when <paramref name="interrupt"/> is set (the game pauses and quits, as a phone
    /// closing it would, which saves). A test's <paramref name="hooks"/> may start the device's clock
    /// elsewhere than now and look at the game in its menu. Answers the exit code.
    /// </summary>
    public static int Run(HostCommandLine options, TextWriter output, TextWriter errors, HostInterrupt? interrupt, LaunchHooks? hooks = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        using DataFolderLock? folder = DataFolderLock.TryAcquire(options.DataFolder, out string? refusal);
        if (folder is null)
        {
            Show(errors, $"Mirovan.Host: {refusal}");
            return USAGE_EXIT_CODE;
        }

        // Lines are logged from the frame loop and from the network's threads alike.
        TextWriter shown = TextWriter.Synchronized(errors);
        // The machine's time the launch takes, on the monotonic clock: a wall clock set meanwhile does not move it.
        var wall = Stopwatch.StartNew();
        using GameHost host = StartHost(options, folder.Folder, line => ShowLogLine(options, shown, line), hooks?.LaunchedAt);
        StoredFiles stored = host.Device.StoredFiles;
        if (stored.Halt is { } unreadable)
        {
            return Halted(shown, unreadable);
        }

        CultureInfo invariant = CultureInfo.InvariantCulture;
        ServerReport? server = options.Server is { } address ? new ServerReport(address, host.Device.Http) : null;
        Show(output, string.Create(invariant, $"Mirovan host: seed {options.Seed}, data {host.DataFolder}, {(server is not null ? $"server {server.Server}" : "offline")}"));
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        var autopilot = new Autopilot(host) { FrameLimit = options.Frames, StopRequested = () => interrupt?.IsRequested == true || stored.Halt is not null };
        TimeSpan? firstPlay = null;
        bool sinceProcessStart = true;
        autopilot.FirstPlayFrameStepped = () => firstPlay = ProcessClock.Elapsed(out sinceProcessStart);
        if (options.Server is not null)
        {
            autopilot.BeforeFrame = new TransferPacer(host.Device.Http).BeforeFrame;
        }

        if (options.Runs > 0 && autopilot.WaitForMenu())
        {
            // From here a stored file first read in play ends the launch as a quit does, which saves the rest.
            stored.BootFinished();
            hooks?.MenuReached?.Invoke();
            if (ContinuedLevel() is { } continued)
            {
                Show(output, continued);
            }
        }

        if (stored.Halt is { DuringBoot: true } atBoot)
        {
            return Halted(shown, atBoot);
        }

        var reports = new List<RunReport>();
        RunReport? unfinished = null;
        string? fewerRuns = null;
        for (int run = 1; run <= options.Runs; run++)
        {
            if (autopilot.PlayRun() is not { } report)
            {
                unfinished = autopilot.UnfinishedRun is { Upgrades.Count: > 0 } cut ? cut : null;
                bool interruptedHere = interrupt?.IsRequested == true;
                string why = interruptedHere
                    ? $"interrupted ({interrupt!.Signal})"
                    : stored.Halt is { } halt
                        ? $"{halt.Path} cannot be read now"
                        : autopilot.OutOfFrames
                        ? string.Create(invariant, $"the frame limit of {options.Frames} was reached")
                        : autopilot.NoRunReason;
                if (unfinished is not null)
                {
                    Show(output, unfinished.DescribeUnfinished(run, why));
                }
                else if (!interruptedHere)
                {
                    Show(output, string.Create(invariant, $"run {run}: stopped, {why}"));
                }
                if (!interruptedHere && !autopilot.OutOfFrames)
                {
                    fewerRuns = string.Create(invariant, $"played {RunReport.Plural(reports.Count, "run")} of {options.Runs} asked: run {run}: {why}");
                }

                break;
            }

            reports.Add(report);
            Show(output, report.Describe(run));
        }

        if (options.Runs == 0)
        {
            autopilot.StepToLimit();
        }

        if (stored.Halt is { DuringBoot: true } beforePlay)
        {
            return Halted(shown, beforePlay);
        }

        bool interrupted = interrupt?.IsRequested == true;
        bool booted = Bootstrap.Instance != null && Corvane.Haptics != null;
        string scenes = LoadedScenes();
        string frames = string.Create(invariant, $"frames {Time.frameCount}, game time {Time.time:F2} s, simulated {Time.realtimeSinceStartup:F2} s");
        var summary = new LaunchSummary(reports, unfinished, autopilot.BoostsTaken, autopilot.DrillsTaken, SimpleBank.Instance?.Money ?? 0, GameProgressManager.CurrentLevel + 1);

        // As a phone does whenever the game is closed, at the end of play as on a signal: the finger leaves
        // the screen (no tap still under way lands while the game closes), the game goes to the background
        // (which saves, writes the server client's snapshot and sends what waits), then ends. Online, the
        // transfers under way get a bounded time to reach the server and their answers the frames they
        // need to reach the game, which drops an answered upload from its snapshot; an upload cut off is
        // still in the snapshot, so the next launch sends it.
        autopilot.LiftFinger();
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
            Show(output, string.Create(invariant, $"interrupted after {RunReport.Plural(reports.Count, "run")} ({interrupt!.Signal}); the game paused and quit, which saved it"));
        }

        Show(output, summary.Describe());
        long peakMemory = Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024);
        int errorCount = host.ErrorCount;
        Show(output, string.Create(
            invariant,
            $"{frames} in {wall.Elapsed.TotalSeconds:F2} s, {(firstPlay is { } reached ? string.Create(invariant, $"first play frame {autopilot.FirstPlayFrame} at {reached.TotalSeconds:F2} s after {(sinceProcessStart ? "the process" : "Main")} started, ") : string.Empty)}peak memory {peakMemory} MB; log {RunReport.Plural(host.LogLines.Count, "line")}, {RunReport.Plural(errorCount, "error")}"));
        if (server is not null)
        {
            Show(output, server.Describe());
            if (server.Warning() is { } warning)
            {
                Show(shown, $"Mirovan.Host: {warning}");
            }
        }

        Show(output, $"scenes: {scenes}");
        Show(output, booted ? "services: every SDK service started" : "services: the start-up did not run");
        if (stored.Halt is { } inPlay)
        {
            return Halted(shown, inPlay);
        }

        return ExitCode(shown, interrupted ? interrupt : null, booted, errorCount, fewerRuns);
    }

    /// <summary>
    /// Ends a launch that met a stored file it cannot read now, with one line naming the file and the system's
    /// reason: met at boot, nothing stored was written since; met in play, the launch ended as a quit does and left
    /// that file alone. Either way the next launch goes on from it once it reads.
    /// </summary>
    private static int Halted(TextWriter errors, StoredFileHalt halt)
    {
        Show(errors, halt.DuringBoot
            ? $"Mirovan.Host: {halt.Path} cannot be read now ({halt.Reason}); nothing was moved or written over it and the launch stopped before writing any stored file; the next launch goes on from it once it can be read"
            : $"Mirovan.Host: {halt.Path} cannot be read now ({halt.Reason}); the launch ended as a quit does and left it as it is; the next launch goes on from it once it can be read");
        return USAGE_EXIT_CODE;
    }

    /// <summary>The launch's exit code, with its reason on the error stream when it is not 0.</summary>
    private static int ExitCode(TextWriter errors, HostInterrupt? interrupt, bool booted, int errorCount, string? fewerRuns)
    {
        if (interrupt is not null)
        {
            Show(errors, $"Mirovan.Host: stopped by {interrupt.Signal}");
            return interrupt.ExitCode;
        }

        if (!booted)
        {
            Show(errors, "Mirovan.Host: the game's start-up did not run");
        }

        if (errorCount > 0)
        {
            Show(errors, $"Mirovan.Host: the game logged {RunReport.Plural(errorCount, "error")}");
        }

        if (fewerRuns is not null)
        {
            Show(errors, $"Mirovan.Host: {fewerRuns}");
        }

        return !booted || errorCount > 0 ? ERRORS_EXIT_CODE : fewerRuns is not null ? FEWER_RUNS_EXIT_CODE : SUCCESS_EXIT_CODE;
    }

    /// <summary>
    /// Writes one line of the report: names the data and the server chose (the data folder, level names,
    /// upgrades) and the server's own words (an HTTP reason phrase, an answer's message) show with their control,
    /// format and separator characters written out (see <see cref="CommandLineReader.Escaped"/>), so that no
    /// text from outside moves the terminal or starts a line of its own.
    /// </summary>
    private static void Show(TextWriter writer, string line) => writer.WriteLine(CommandLineReader.Escaped(line));

    /// <summary>
    /// Shows a log line on the error stream: every line with --log, else the errors only, each with its
    /// level and reason, on one line with its control, format and separator characters written out (a message
    /// may quote the server's words; an exception's trace shows its line breaks as "\n"); no URL's password
    /// or query values show (see <see cref="ServerAddress"/>).
    /// </summary>
    private static void ShowLogLine(HostCommandLine options, TextWriter errors, LogLine line)
    {
        if (options.EchoLog || line.Level >= LogLevel.Error)
        {
            errors.WriteLine(ServerAddress.Hidden(CommandLineReader.Escaped(line.ToString()), options.Server));
        }
    }

    /// <summary>"continuing from level N" with its name and the bank, on a launch over a save that has played before; null on a first launch.</summary>
    private static string? ContinuedLevel()
    {
        if (GameManager.instance?.Progress is not { } progress || LevelManager.instance is not { } levels)
        {
            return null;
        }

        int level = GameProgressManager.CurrentLevel;
        if (level == 0 && progress.globalLevelDoneCount == 0)
        {
            return null;
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"continuing from level {level + 1} \"{levels.GetLevelName(level)}\" with {SimpleBank.Instance?.Money ?? 0} coins in the bank");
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
    public static GameHost StartHost(HostCommandLine options, string dataFolder) => StartHost(options, dataFolder, null, null);

    /// <summary>
    /// As <see cref="StartHost(HostCommandLine, string)"/>, with every log line handed to <paramref name="logSink"/>
    /// (the echo of --log goes there too) and the device's clock starting at <paramref name="launchedAt"/>
    /// (now when null).
    /// </summary>
    public static GameHost StartHost(HostCommandLine options, string dataFolder, Action<LogLine>? logSink, DateTime? launchedAt)
    {
        ArgumentNullException.ThrowIfNull(options);

        // The device's wall clock keeps pace with the frames played: it starts at the launch's real time
        // and runs with the host's real time as the frames count it, as a phone's clock runs while its
        // player plays. What the game times by the clock (a session's length, the age of a cached answer)
        // is then the same on a fast machine as on a slow one. Simulated time runs ahead of the machine's,
        // so a quick relaunch starts where the last launch's clock stopped, never before it; the lease keeps
        // the note ahead of the clock while the launch runs, so a launch killed at any moment leaves a note
        // at or after every time it used. Past the calendar's end the clock stays at its end.
        // The note is read under the same stored files' policy as the device's files, so a note that cannot be read
        // now holds every save of the launch.
        var clockFile = new DeviceClockFile(dataFolder);
        DateTime launched = clockFile.LaunchStart(launchedAt ?? DateTime.UtcNow, out string clockNote, out bool clockDamaged);
        var host = new GameHost(new GameHostOptions
        {
            StoredFiles = clockFile.Files,
            DataFolder = dataFolder,
            Seed = options.Seed,
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            EchoLog = options.EchoLog && logSink is null,
            LogSink = logSink,
            Clock = new DeviceClock(() => DeviceClock.AddSeconds(launched, Time.realtimeSinceStartupAsDouble)),
        });
        if (clockDamaged)
        {
            Log.Warning(clockNote);
        }
        else
        {
            Log.Info(clockNote);
        }

        host.AddSystem(new DeviceClockLease(clockFile, host.Device.Clock));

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
    /// address only on the loopback, https otherwise) and the cross-promotion's content files. A user name and
    /// password in the URL are left out of them: no request carries them (the client sends no credentials), so
    /// they stay out of what the game signs, stores and logs.
    /// </summary>
    private static void PointAt(Uri server)
    {
        var address = new Uri(HttpService.WithoutUserInfo(server.AbsoluteUri));
        ServerEnvironmentSettings.LiveBaseURL = address.AbsoluteUri;
        ServerEnvironmentSettings.TestBaseURL = address.AbsoluteUri;
        CrossPromotionLocation.ContentBaseURL = new Uri(address, FILES_PATH).AbsoluteUri;
        string stream = new Uri(address, STREAM_PATH).AbsoluteUri;
        if (AnalyticsBuildSettings.IsAllowedStreamEndPoint(stream))
        {
            AnalyticsBuildSettings.StreamEndPoint = stream;
        }
        else
        {
            Log.Warning($"The schema stream stays on {AnalyticsBuildSettings.StreamEndPoint}: {ServerAddress.Shown(new Uri(stream))} is plain http off the loopback");
        }
    }

    /// <summary>Notes the device clock's time in the data folder in place of its lease, so the next launch's clock goes on from it.</summary>
    private static void RecordClock(GameHost host) => host.GetSystem<DeviceClockLease>()?.Close();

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
