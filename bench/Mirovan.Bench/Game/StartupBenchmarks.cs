using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Host;

namespace Mirovan.Bench.Game;

/// <summary>
/// The built program's start-up, process start to exit, beside a minimal console run of the same runtime (the
/// program printing its usage, the baseline): booting on a fresh data folder and stepping until the first frame of
/// play (the frames the autopilot needs to reach the menu, counted in process at set-up, and one more).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class StartupBenchmarks
{
    private string m_program = string.Empty;
    private int m_framesToPlay;

    [GlobalSetup]
    public void Setup()
    {
        m_program = Path.Combine(AppContext.BaseDirectory, "Mirovan.Host.dll");
        string data = Directory.CreateTempSubdirectory("mirovan-bench-startup").FullName;
        using (var host = new GameHost(new GameHostOptions { DataFolder = data, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") }))
        {
            BootScene.Register();
            SceneManager.LoadScene(BootScene.NAME);
            var autopilot = new Autopilot(host);
            autopilot.WaitForMenu();
            m_framesToPlay = autopilot.Frames + 1;
            host.Quit();
        }

        Directory.Delete(data, recursive: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// the first frame of play is frame {m_framesToPlay}"));
    }

    [Benchmark(Baseline = true)]
    public int MinimalConsoleRun() => Launch("--help");

    [Benchmark]
    public int StartToFirstFrameOfPlay()
    {
        string data = Directory.CreateTempSubdirectory("mirovan-bench-startup").FullName;
        try
        {
            return Launch("--runs", "1", "--frames", m_framesToPlay.ToString(CultureInfo.InvariantCulture), "--data", data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private int Launch(params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(m_program);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
