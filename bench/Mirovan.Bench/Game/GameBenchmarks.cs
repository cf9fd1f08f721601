using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using Mirovan.Host;
using VLGameplay;

namespace Mirovan.Bench.Game;

/// <summary>
/// The headless game as the program plays it: one whole run on the biggest level (booted and waiting
/// in the menu before the measurement), and the program playing ten runs from a fresh data folder.
/// Each prints what it simulated, so that simulated seconds per wall-clock second and the peak
/// memory can be read beside the timings.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class GameBenchmarks
{
    private string m_prepared = string.Empty;
    private string m_data = string.Empty;
    private GameHost? m_host;
    private Autopilot? m_autopilot;
    private double m_simulated;
    private int m_runs;
    private int m_biggestLevel;
    private int m_biggestPieces;

    [GlobalSetup(Target = nameof(OneRunOnTheBiggestLevel))]
    public void PrepareBiggestLevel()
    {
        m_prepared = Directory.CreateTempSubdirectory("mirovan-bench-level").FullName;
        using GameHost host = SavedGame.Launch(m_prepared).Host;
        FindBiggestLevel();
        GameProgressManager.Instance!.OverrideLevel(m_biggestLevel);
        host.Quit();
    }

    [IterationSetup(Target = nameof(OneRunOnTheBiggestLevel))]
    public void BootToTheMenu()
    {
        m_data = SavedGame.CopyOf(m_prepared, "mirovan-bench-run");
        (m_host, m_autopilot) = SavedGame.Launch(m_data);
    }

    /// <summary>One run from the start in the menu to its end, steered by the autopilot.</summary>
    [Benchmark]
    public RunReport? OneRunOnTheBiggestLevel()
    {
        RunReport? report = m_autopilot!.PlayRun();
        m_simulated += report?.Seconds ?? 0d;
        m_runs++;
        return report;
    }

    [IterationCleanup(Target = nameof(OneRunOnTheBiggestLevel))]
    public void QuitTheRun()
    {
        m_host?.Quit();
        m_host?.Dispose();
        Directory.Delete(m_data, recursive: true);
    }

    [GlobalCleanup(Target = nameof(OneRunOnTheBiggestLevel))]
    public void ReportTheRuns()
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// level {m_biggestLevel + 1} ({m_biggestPieces} pieces): {m_simulated / System.Math.Max(1, m_runs):F2} simulated seconds per run"));
        Directory.Delete(m_prepared, recursive: true);
    }

    /// <summary>The program on a fresh data folder playing ten runs.</summary>
    [Benchmark]
    public int TheProgramPlayingTenRuns()
    {
        string data = Directory.CreateTempSubdirectory("mirovan-bench-program").FullName;
        try
        {
            return HostRunner.Run(HostCommandLine.Parse(["--runs", "10", "--data", data], out _)!, System.IO.TextWriter.Null);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The listed level whose buildings hold the most pieces.</summary>
    private void FindBiggestLevel()
    {
        var pieces = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (TextAsset file in Resources.LoadAll<TextAsset>(LevelContent.LAYOUTS_FOLDER))
        {
            if (LevelLayoutReader.ReadLevel(file.text, file.name) is { } layout)
            {
                pieces[layout.ClientId] = layout.MainPieceCount;
            }
        }

        List<LevelManager.LevelInfo> levels = LevelManager.instance!.m_levels;
        for (int i = 0; i < levels.Count; i++)
        {
            if (pieces.TryGetValue(levels[i].clientID ?? string.Empty, out int count) && count > m_biggestPieces)
            {
                (m_biggestLevel, m_biggestPieces) = (i, count);
            }
        }
    }

    [GlobalCleanup(Target = nameof(TheProgramPlayingTenRuns))]
    public void ReportPeakMemory() =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB"));
}
