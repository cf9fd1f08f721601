using BenchmarkDotNet.Attributes;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Host;

namespace Mirovan.Bench.Game;

/// <summary>
/// Frames that should allocate nothing: the booted game standing idle in its menu, and 200 boxes resting on the
/// ground (a stay contact each, every step) with no component that handles collisions.
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmarks
{
    private string m_data = string.Empty;
    private readonly List<Rigidbody> m_boxes = [];
    private GameHost? m_host;

    [GlobalSetup(Target = nameof(IdleFrameInTheMenu))]
    public void BootToTheMenu()
    {
        m_data = Directory.CreateTempSubdirectory("mirovan-bench-idle").FullName;
        m_host = new GameHost(new GameHostOptions { DataFolder = m_data, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        new Autopilot(m_host).WaitForMenu();
        m_host.StepFrames(120);
    }

    [GlobalSetup(Target = nameof(StepWith200RestingContactsUnhandled))]
    public void RestBoxes()
    {
        m_host = new GameHost(new GameHostOptions());
        new GameObject("ground").AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        for (int i = 0; i < 200; i++)
        {
            var box = new GameObject("box");
            box.transform.position = new Vector3((i % 20 * 2f) - 20f, 1f, (i / 20 * 2f) - 10f);
            box.AddComponent<BoxCollider>();
            m_boxes.Add(box.AddComponent<Rigidbody>());
        }

        m_host.StepFrames(60);
    }

    [GlobalCleanup]
    public void TearDown()
    {
        m_host?.Quit();
        m_host?.Dispose();
        if (m_data.Length > 0)
        {
            Directory.Delete(m_data, recursive: true);
        }
    }

    /// <summary>One frame of the menu with nothing happening.</summary>
    [Benchmark]
    public void IdleFrameInTheMenu() => m_host!.Step();

    /// <summary>One 0.02 s frame of resting boxes, kept awake, whose contacts nobody handles.</summary>
    [Benchmark]
    public void StepWith200RestingContactsUnhandled()
    {
        foreach (Rigidbody box in m_boxes)
        {
            box.WakeUp();
        }

        m_host!.Step(0.02f);
    }
}
