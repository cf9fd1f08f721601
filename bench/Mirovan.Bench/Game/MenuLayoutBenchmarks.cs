using BenchmarkDotNet.Attributes;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Host;

namespace Mirovan.Bench.Game;

/// <summary>
/// The layout pass over the booted game's menu: with nothing changed since the last pass, and with one
/// rectangle moved (its anchored position set anew) before each pass.
/// </summary>
[MemoryDiagnoser]
public class MenuLayoutBenchmarks
{
    private string m_data = string.Empty;
    private GameHost? m_host;
    private RectTransform? m_moved;
    private float m_offset;

    [GlobalSetup]
    public void BootToTheMenu()
    {
        m_data = Directory.CreateTempSubdirectory("mirovan-bench-layout").FullName;
        m_host = new GameHost(new GameHostOptions { DataFolder = m_data, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        new Autopilot(m_host).WaitForMenu();
        m_host.StepFrames(120);
        var rects = new List<RectTransform>();
        foreach (Canvas canvas in CanvasRegistry.canvases)
        {
            if (canvas.isRootCanvas && canvas.isActiveAndEnabled)
            {
                canvas.gameObject.GetComponentsInChildren(rects);
            }
        }

        // A leaf deep in the menu, so that a change reaches no other rectangle.
        m_moved = rects.FindLast(r => r.transform.childCount == 0);
        UILayout.UpdateAll();
    }

    [GlobalCleanup]
    public void TearDown()
    {
        m_host?.Quit();
        m_host?.Dispose();
        Directory.Delete(m_data, recursive: true);
    }

    /// <summary>One layout pass with nothing changed since the last.</summary>
    [Benchmark(Baseline = true)]
    public void IdleLayoutPass() => UILayout.UpdateAll();

    /// <summary>One layout pass after one leaf rectangle moved.</summary>
    [Benchmark]
    public void LayoutPassWithOneRectMoved()
    {
        m_offset = m_offset == 0f ? 1f : 0f;
        m_moved!.anchoredPosition = new Vector2(m_offset, m_offset);
        UILayout.UpdateAll();
    }
}
