using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Tests.UI;
using Mirovan.Engine.UI;
using Mirovan.Host;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// The game booted and played by the autopilot, through the menu, its upgrade taps, a run, the level-complete
/// screen and its reward, with the screen and the safe area changed on the way: every layout pass of every frame
/// is checked against a full pass from the same state.
/// </summary>
[Collection("GameHost")]
public sealed class PlayedLayoutTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-layout").FullName;
    private readonly GameHost m_host;
    private readonly Checker m_checker = new();

    public PlayedLayoutTests()
    {
        m_host = new GameHost(new GameHostOptions { DataFolder = m_folder, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });

        // Added before the game's first canvas brings the interface system, so it runs just before each of its passes.
        m_host.AddSystem(m_checker);
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
    }

    public void Dispose()
    {
        m_host.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void EveryPassOfAPlayedRunMatchesAFullPass()
    {
        var autopilot = new Autopilot(m_host);
        Assert.True(autopilot.WaitForMenu());
        DeviceScreen.SetResolution(1242, 2688);
        m_host.StepFrames(3);
        DeviceScreen.safeArea = new Rect(0f, 102f, 1242f, 2454f);
        m_host.StepFrames(3);
        Assert.NotNull(autopilot.PlayRun());
        Assert.True(autopilot.WaitForMenu());
        DeviceScreen.ClearSafeArea();
        DeviceScreen.SetResolution(1080, 1920);
        m_host.StepFrames(3);

        Assert.True(m_checker.failure is null, m_checker.failure);
    }

    /// <summary>Runs the frame's layout pass through the check, before the interface system's own pass finds nothing left to do.</summary>
    private sealed class Checker : IHostSystem
    {
        public string? failure { get; private set; }

        void IHostSystem.BeginFrame() => Check();

        void IHostSystem.LateFrame() => Check();

        private void Check()
        {
            if (failure is not null)
            {
                return;
            }

            try
            {
                LayoutCheck.PassMatchesFullPass();
            }
            catch (Exception e)
            {
                // The host logs and swallows what a system throws: keep the first failure for the test to report.
                failure = $"frame {Time.frameCount}: {e.Message}";
            }
        }
    }
}
