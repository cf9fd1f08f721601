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
/// A launch booting to the menu on a saved game at the last shipped level (7) and at levels past the
/// end of the list (100 and 1000), which repeat the last level's scene with extra chunks up to the
/// cap. Each prints the level's pieces and the live heap after its boot beside the timings.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class LevelBootBenchmarks
{
    private string m_prepared = string.Empty;
    private string m_data = string.Empty;
    private GameHost? m_host;
    private int m_pieces;
    private long m_liveHeap;

    /// <summary>The level booted, counted from 1 as the program prints it.</summary>
    [Params(7, 100, 1000)]
    public int Level { get; set; }

    [GlobalSetup]
    public void SaveTheLevel()
    {
        m_prepared = Directory.CreateTempSubdirectory("mirovan-bench-boot").FullName;
        using GameHost host = SavedGame.Launch(m_prepared).Host;
        GameProgressManager.Instance!.OverrideLevel(Level - 1);
        host.Quit();
    }

    [IterationSetup]
    public void CopyTheSave() => m_data = SavedGame.CopyOf(m_prepared, "mirovan-bench-boot-run");

    /// <summary>From a new host to the menu with the saved level shown.</summary>
    [Benchmark]
    public int BootToTheMenu()
    {
        m_host = SavedGame.Launch(m_data).Host;
        m_pieces = LevelManager.instance!.CurrentLevelScene!.rootObjects
            .Where(root => root.activeSelf)
            .Sum(root => root.GetComponent<LevelSerializer>()?.Serialized.Count ?? 0);
        m_liveHeap = System.Math.Max(m_liveHeap, GC.GetTotalMemory(forceFullCollection: false));
        return m_pieces;
    }

    [IterationCleanup]
    public void QuitTheLaunch()
    {
        m_host?.Quit();
        m_host?.Dispose();
        Directory.Delete(m_data, recursive: true);
    }

    [GlobalCleanup]
    public void ReportTheLevel()
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// level {Level}: {m_pieces} pieces, live heap after boot up to {m_liveHeap / (1024 * 1024)} MB"));
        Directory.Delete(m_prepared, recursive: true);
    }
}
