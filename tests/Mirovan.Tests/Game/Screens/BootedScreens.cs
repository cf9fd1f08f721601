using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Math;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using Mirovan.Host;
using Mirovan.Tests.Analytics;
using VLGameplay;
using VLGameSettings.GameSettings;
using VLUserInterface;

namespace Mirovan.Tests.Game.Screens;

/// <summary>
/// The shipped game booted over a temporary folder and played by the autopilot up to the end of a run,
/// where the test takes over on the level-complete screen. The schemas the game sends are kept.
/// </summary>
internal sealed class BootedScreens : TestHost
{
    public BootedScreens()
        : base("mirovan-screens")
    {
        Start();
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        Autopilot = new Autopilot(Host);
        Host.StepFrames(2);
        Bootstrap.Instance!.m_analyticsManager!.RegisterProvider(Schemas);
        Assert.True(Autopilot.WaitForMenu(), "the booted game never reached its menu");
    }

    public Autopilot Autopilot { get; }

    public SchemaProbe Schemas { get; } = new();

    public static GameSettings Settings => Velmora.GetGameSettings()!;

    public static GameSettings.DoubleCoinsSettings Dial => Settings.gameplaySettings!.doubleCoinsSettings!;

    public static long Bank => SimpleBank.Instance!.Money;

    /// <summary>Plays a run to its end, aimed at the headquarters or, to fail, at the building nearest the launch; answers the screen after its first frame.</summary>
    public LevelCompleteScreen EndRun(bool fellHeadquarters)
    {
        if (!fellHeadquarters)
        {
            Vector3 aim = EngineObject.FindObjectsOfType<DestructibleObject>()
                .Where(building => building.GetComponentInParent<MainEvil>() is null)
                .OrderBy(building => Vector3.Distance(building.transform.position, new Vector3(0f, 0f, 30f)))
                .First().transform.position + new Vector3(0f, 1f, 0f);
            Autopilot.Aim = () => aim;
        }

        Assert.True(Autopilot.PlayUntilRunEnds(), "the run never ended");
        Autopilot.Aim = null;
        Assert.Equal(fellHeadquarters, LevelManager.instance!.EvilTowerDestroyed);
        var screen = Assert.IsType<LevelCompleteScreen>(ScreenManager.Instance!.GetCurrentScreen());
        Host.Step();
        return screen;
    }

    /// <summary>Holds the arrow at <paramref name="z"/> degrees and presses the dial button.</summary>
    public static void StopDialAt(LevelCompleteScreen screen, float z)
    {
        screen.m_arrowAnimation!.Pause();
        screen.m_arrowAnimation.transform.localEulerAngles = new Vector3(0f, 0f, z);
        screen.m_videoGet!.Press();
    }

    /// <summary>Steps until <paramref name="done"/> holds, failing with what was awaited after <paramref name="seconds"/> of game time (0: a minute).</summary>
    public void Await(Func<bool> done, string what, float seconds) => Await(what, seconds > 0f ? seconds : 60f, done);

    /// <summary>The "game_over_stats" events sent so far.</summary>
    public List<System.Collections.Hashtable> RunStatistics() => Schemas.Named("game_over_stats");

    protected override GameHost Launch() => new(new GameHostOptions
    {
        DataFolder = Folder,
        Clock = new DeviceClock(() => new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)),
        ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
    });
}
