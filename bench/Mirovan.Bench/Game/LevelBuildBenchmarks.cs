using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Mirovan.Content;
using Mirovan.Engine.Core;

namespace Mirovan.Bench.Game;

/// <summary>
/// A shipped level's scene loaded into a new host: its objects built from the layout and switched on, which
/// registers every piece with the physics world. The biggest level (most pieces, segments included) is loaded, once
/// into a host that has loaded nothing before and once more after a smaller level, as a launch moving on does. Each
/// prints the level and its pieces beside the timings; the allocated bytes are the figure to watch.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class LevelBuildBenchmarks
{
    private GameHost? m_host;
    private LevelLayout? m_biggest;
    private LevelLayout? m_first;

    [IterationSetup]
    public void NewHost()
    {
        m_host = new GameHost(new GameHostOptions { ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        GameRunContent.Register();
        LevelCatalogue catalogue = LevelContent.Register();
        m_biggest = catalogue.Levels.MaxBy(Pieces)!;
        m_first = catalogue.Levels[0];
    }

    /// <summary>The biggest level loaded into a host that has loaded no level.</summary>
    [Benchmark(Baseline = true)]
    public int TheBiggestLevel() => Load(m_biggest!);

    /// <summary>The first level loaded and then the biggest level loaded beside it.</summary>
    [Benchmark]
    public int TheFirstLevelAndThenTheBiggest() => Load(m_first!) + Load(m_biggest!);

    [IterationCleanup]
    public void DisposeHost() => m_host?.Dispose();

    [GlobalCleanup]
    public void ReportTheLevel() =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// biggest level \"{m_biggest?.Scene}\": {(m_biggest is null ? 0 : Pieces(m_biggest))} pieces"));

    private static int Pieces(LevelLayout layout) => layout.MainPieceCount + layout.Segments.Sum(s => s.Buildings.Sum(b => b.PieceCount));

    private int Load(LevelLayout layout)
    {
        AsyncOperation operation = SceneManager.LoadSceneAsync(layout.Scene, LoadSceneMode.Additive)!;
        if (!m_host!.RunUntil(() => operation.isDone, 10))
        {
            throw new InvalidOperationException($"Level \"{layout.Scene}\" did not load");
        }

        return operation.scene.rootCount;
    }
}
