using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Mirovan.Bench.Game;

/// <summary>
/// The built program (see <see cref="BuiltProgram"/>) in fresh processes, under the runtime settings it ships
/// with and under each alternative, beside a minimal console run of the same program and runtime (printing its
/// usage, the baseline): process start to the first frame of play (booting on a fresh data folder until the
/// line the program prints right after that frame), and ten runs on a fresh data folder. Each case prints the
/// program's own figures beside the timings: when it reached its first frame of play after the process
/// started, and the ten runs' simulated seconds per wall-clock second ("x real time").
/// </summary>
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7)]
public partial class ProgramLaunchBenchmarks
{
    /// <summary>The program's own assemblies and those of its packages: the ones its build precompiles.</summary>
    private const string PRECOMPILED = "Mirovan.Host;Mirovan;Mirovan.Engine;StbImageSharp;System.Formats.Nrbf;System.IO.Hashing";

    /// <summary>
    /// The runtime settings compared, as environment variables over the program's runtimeconfig.json: as shipped
    /// (ReadyToRun code, tiered compilation with quick code for loops, no dynamic PGO, call counting at once),
    /// then one change each: dynamic PGO on, loops compiled optimised at once, call counting after the runtime's
    /// default 100 ms of quiet, tiered compilation off, the program's assemblies' ReadyToRun code ignored; and
    /// the settings the program had before (no ReadyToRun, loops optimised at once, the 100 ms delay).
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, string>> s_settings = new(StringComparer.Ordinal)
    {
        ["shipped"] = [],
        ["PGO on"] = new() { ["DOTNET_TieredPGO"] = "1" },
        ["QJFL off"] = new() { ["DOTNET_TC_QuickJitForLoops"] = "0" },
        ["delay 100 ms"] = new() { ["DOTNET_TC_CallCountingDelayMs"] = "100" },
        ["TC off"] = new() { ["DOTNET_TieredCompilation"] = "0" },
        ["R2R off"] = new() { ["DOTNET_ReadyToRunExcludeList"] = PRECOMPILED },
        ["before"] = new()
        {
            ["DOTNET_ReadyToRunExcludeList"] = PRECOMPILED,
            ["DOTNET_TC_QuickJitForLoops"] = "0",
            ["DOTNET_TC_CallCountingDelayMs"] = "100",
        },
    };

    private readonly List<double> m_firstPlaySeconds = [];
    private readonly List<double> m_timesRealTime = [];
    private Dictionary<string, string> m_environment = [];
    private string m_firstPlayFrame = string.Empty;
    private string m_data = string.Empty;
    private Process? m_child;

    public static IEnumerable<string> Settings => s_settings.Keys;

    [ParamsSource(nameof(Settings))]
    public string Setting { get; set; } = "shipped";

    /// <summary>Finds the first frame of play from a launch of the program, which reports it.</summary>
    [GlobalSetup]
    public void FindTheFirstFrameOfPlay()
    {
        m_environment = s_settings[Setting];
        string data = Directory.CreateTempSubdirectory("mirovan-bench-launch").FullName;
        try
        {
            List<string> lines = BuiltProgram.Finish(BuiltProgram.Start(m_environment, "--runs", "1", "--data", data));
            Match reached = lines.Select(line => FirstPlayPattern().Match(line)).FirstOrDefault(match => match.Success)
                ?? throw new InvalidOperationException($"The program reported no first frame of play: {string.Join(" | ", lines)}");
            m_firstPlayFrame = reached.Groups["frame"].Value;
            Console.WriteLine($"// {BuiltProgram.Path}: the first frame of play is frame {m_firstPlayFrame}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [IterationSetup(Targets = [nameof(StartToFirstFrameOfPlay), nameof(TenRunsInAFreshProcess)])]
    public void MakeADataFolder() => m_data = Directory.CreateTempSubdirectory("mirovan-bench-launch").FullName;

    /// <summary>The program printing its usage: runtime start, the program's entry, a line out.</summary>
    [Benchmark(Baseline = true)]
    public int MinimalConsoleRun()
    {
        m_child = BuiltProgram.Start(m_environment, "--help");
        return BuiltProgram.ReadUntil(m_child, "Usage:").Count;
    }

    /// <summary>Process start to the line the program prints right after its first frame of play (the frame limit ends the run there).</summary>
    [Benchmark]
    public int StartToFirstFrameOfPlay()
    {
        m_child = BuiltProgram.Start(m_environment, "--runs", "1", "--frames", m_firstPlayFrame, "--data", m_data);
        return BuiltProgram.ReadUntil(m_child, "run 1:").Count;
    }

    /// <summary>Ten runs on a fresh data folder, process start to exit.</summary>
    [Benchmark]
    public int TenRunsInAFreshProcess()
    {
        m_child = BuiltProgram.Start(m_environment, "--runs", "10", "--data", m_data);
        List<string> lines = BuiltProgram.Finish(m_child);
        Match played = lines.Select(line => PlayedPattern().Match(line)).FirstOrDefault(match => match.Success)
            ?? throw new InvalidOperationException($"The program reported no play: {string.Join(" | ", lines)}");
        m_timesRealTime.Add(Seconds(played, "simulated") / Seconds(played, "wall"));
        return lines.Count;
    }

    [IterationCleanup]
    public void FinishTheLaunch()
    {
        if (m_child is not null)
        {
            foreach (string line in BuiltProgram.Finish(m_child))
            {
                if (FirstPlayPattern().Match(line) is { Success: true } reached)
                {
                    m_firstPlaySeconds.Add(Seconds(reached, "seconds"));
                }
            }

            m_child.Dispose();
            m_child = null;
        }

        if (m_data.Length > 0)
        {
            Directory.Delete(m_data, recursive: true);
            m_data = string.Empty;
        }
    }

    [GlobalCleanup]
    public void ReportTheProgramsFigures()
    {
        if (m_firstPlaySeconds.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {Setting}: the program reports its first frame of play at {Median(m_firstPlaySeconds):F2} s after the process started (median of {m_firstPlaySeconds.Count})"));
        }

        if (m_timesRealTime.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {Setting}: ten runs at {Median(m_timesRealTime):F0}x real time (median of {m_timesRealTime.Count}; simulated seconds per second of the program's own wall clock)"));
        }
    }

    private static double Seconds(Match match, string group) => double.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        List<double> sorted = [.. values.Order()];
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    [GeneratedRegex(@"first play frame (?<frame>\d+) at (?<seconds>\d+\.\d+) s")]
    private static partial Regex FirstPlayPattern();

    [GeneratedRegex(@"simulated (?<simulated>\d+\.\d+) s in (?<wall>\d+\.\d+) s")]
    private static partial Regex PlayedPattern();
}
