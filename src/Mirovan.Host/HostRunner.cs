using System.Globalization;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace Mirovan.Host;

/// <summary>One run of the program: boots a host on the boot scene, steps its frames and reports.</summary>
public static class HostRunner
{
    /// <summary>Runs the frames and writes the report to <paramref name="output"/>; answers the exit code.</summary>
    public static int Run(HostCommandLine options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        using var host = new GameHost(new GameHostOptions
        {
            DataFolder = options.DataFolder,
            Seed = options.Seed,
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });

        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        host.StepFrames(options.Frames);
        bool booted = Bootstrap.Instance != null && Corvane.Haptics != null;

        var scenes = new List<string>();
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            Scene scene = SceneManager.GetSceneAt(i);
            scenes.Add(scene == SceneManager.GetActiveScene() ? $"{scene.name} (active)" : scene.name);
        }

        int errors = 0;
        IReadOnlyList<LogLine> log = host.LogLines;
        foreach (LogLine line in log)
        {
            if (line.Level >= LogLevel.Error)
            {
                errors++;
            }
        }

        CultureInfo invariant = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(invariant, $"Mirovan host: seed {options.Seed}, data {host.DataFolder}"));
        output.WriteLine(string.Create(invariant, $"frames {Time.frameCount}, game time {Time.time:F2} s, real time {Time.realtimeSinceStartup:F2} s"));
        output.WriteLine($"scenes: {(scenes.Count == 0 ? "none" : string.Join(", ", scenes))}");
        output.WriteLine(string.Create(invariant, $"objects: {host.CountObjects()}"));
        output.WriteLine(string.Create(invariant, $"log: {log.Count} lines, {errors} errors"));
        output.WriteLine(booted ? "services: every SDK service started" : "services: the start-up did not run");
        host.Quit();
        return booted ? 0 : 1;
    }
}
