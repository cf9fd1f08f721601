using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using Mirovan.Tests.Foundation.Boot;
using Mirovan.Tests.Game.Run;
using VLUserInterface;

namespace Mirovan.Tests.Game.Screens;

/// <summary>
/// The shipped boot scene played by taps at the elements' places on the screen, with the run's screen
/// events counted. Every wait names what it awaits and has a budget in game seconds.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    private readonly BootHarness m_boot = new(ShippedLevels.ResourcesFolder);
    private bool m_introEnded;

    public ScreenWorld()
    {
        GameplayEvents.LevelIntroEnd += () => m_introEnded = true;
        GameplayEvents.GameStarted += () => GameStarted++;
        GameplayEvents.GameOver += () => GameOver++;
        GameplayEvents.ActivateDrillSystem += () => DrillsActivated++;
        BootHarness.LoadRealScene();
    }

    public GameHost Host => m_boot.Host;

    public BootHarness Boot => m_boot;

    public int GameStarted { get; private set; }

    public int GameOver { get; private set; }

    public int DrillsActivated { get; private set; }

    public static Screen? Current => ScreenManager.Instance?.GetCurrentScreen();

    public static GameManager Game => GameManager.instance!;

    /// <summary>The start screen once the level's intro has ended and it takes taps.</summary>
    public StartScreen WaitForStartScreen()
    {
        Await(() => m_introEnded && Current is StartScreen, "the start screen after the level intro", 20f);
        return (StartScreen)Current!;
    }

    public void Await(Func<bool> condition, string what, float seconds) => m_boot.Await(what, seconds, condition);

    /// <summary>Taps the centre of <paramref name="element"/> on the screen and plays the tap's two frames.</summary>
    public void Tap(Component element)
    {
        Vector2 centre = RectTransformUtility.ScreenRect(RectTransform.Of(element.gameObject)).center;
        InputSystem.Of(Host).script.Tap(centre.x, centre.y);
        Host.StepFrames(2);
    }

    public static T Child<T>(Component root, string name)
        where T : Component =>
        Array.Find(root.GetComponentsInChildren<T>(true), c => c.name == name) ?? throw new InvalidOperationException($"no {typeof(T).Name} \"{name}\" under {root.name}");

    public void TapToStart(StartScreen screen) => Tap(Child<Button>(screen, ScreenTemplates.TAP_AREA));

    public void Dispose() => m_boot.Dispose();
}
