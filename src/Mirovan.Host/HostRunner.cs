using System.Diagnostics;
using System.Globalization;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLGameplay;
using TextWriter = System.IO.TextWriter;

namespace Mirovan.Host;

/// <summary>
/// One launch of the program: boots a host on the boot scene, lets the autopilot play the runs asked
/// for, and reports each run and a summary. The saves stay in the data folder, so the next launch
/// on the same folder continues where this one stopped.
/// </summary>
public static class HostRunner
{
    /// <summary>Plays the runs and writes the report to <paramref name="output"/>; answers the exit code.</summary>
    public static int Run(HostCommandLine options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var wall = Stopwatch.StartNew();
        using var host = new GameHost(new GameHostOptions
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed,
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });

        CultureInfo invariant = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(invariant, $"Mirovan host: seed {options.Seed}, data {host.DataFolder}"));
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        var autopilot = new Autopilot(host) { FrameLimit = options.Frames };

        var reports = new List<RunReport>();
        for (int run = 1; run <= options.Runs; run++)
        {
            if (autopilot.PlayRun() is not { } report)
            {
                output.WriteLine(autopilot.OutOfFrames
                    ? string.Create(invariant, $"run {run}: stopped, the frame limit of {options.Frames} was reached")
                    : string.Create(invariant, $"run {run}: the game offered no run to play"));
                break;
            }

            reports.Add(report);
            output.WriteLine(report.Describe(run));
        }

        if (options.Runs == 0)
        {
            autopilot.StepToLimit();
        }

        bool booted = Bootstrap.Instance != null && Corvane.Haptics != null;
        int errors = host.LogLines.Count(line => line.Level >= LogLevel.Error);
        output.WriteLine(string.Create(
            invariant,
            $"summary: runs played {reports.Count}, levels won {reports.Count(r => r.HeadquartersDestroyed)}, coins earned {reports.Sum(r => r.Coins)}, pieces freed {reports.Sum(r => r.Pieces)}; bank {SimpleBank.Instance?.Money ?? 0} coins, next level {GameProgressManager.CurrentLevel + 1}"));
        long peakMemory = Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024);
        output.WriteLine(string.Create(
            invariant,
            $"frames {Time.frameCount}, game time {Time.time:F2} s, simulated {Time.realtimeSinceStartup:F2} s in {wall.Elapsed.TotalSeconds:F2} s, peak memory {peakMemory} MB; log {host.LogLines.Count} lines, {errors} errors"));
        output.WriteLine($"scenes: {LoadedScenes()}");
        output.WriteLine(booted ? "services: every SDK service started" : "services: the start-up did not run");
        host.Quit();
        return booted ? 0 : 1;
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
