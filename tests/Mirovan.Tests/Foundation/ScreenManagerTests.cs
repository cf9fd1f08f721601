/*
 * Tests a screen manager that keeps a stack of screens under one root canvas, with only the top
 * one switched on. The constructor registers small screen templates by path and gives the manager
 * its canvas; the tests then push, replace and pop screens by path or by tapping their buttons.
 * They check the stack, the sibling order under the canvas and which objects are alive, stepping
 * the host first where a destroy has to take effect.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using VLUserInterface;

namespace Mirovan.Tests.Foundation;

/// <summary>The screen stack under a root canvas, driven by its operations and by taps on the screens.</summary>
[Collection("GameHost")]
public sealed class ScreenManagerTests : IDisposable
{
    private const string PATH = "Test/Screens/";

    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly Canvas m_canvas;
    private readonly ScreenManager m_manager;

    public ScreenManagerTests()
    {
        foreach (string name in new[] { "A", "B", "C", "D" })
        {
            Templates.Register(PATH + name, BuildScreen(name));
        }

        // Has a rect transform but no Screen component, so it can be found by its path and still
        // not be pushed.
        GameObject bare = Templates.Create("Bare");
        RectTransform.Of(bare);
        Templates.Register(PATH + "Bare", bare);

        m_canvas = UITestKit.NewScreenCanvas();
        m_manager = ScreenManager.Instance!;
        // Needed before any push: without a root canvas the manager returns null.
        m_manager.SetRootCanvas(m_canvas);
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void APushKeepsThePreviousScreenSwitchedOffAndABackTapReturnsToIt()
    {
        Screen a = m_manager.PushScreen(PATH + "A")!;
        Screen b = m_manager.PushScreen(PATH + "B")!;
        m_host.Step();

        Assert.Equal(2, m_manager.GetScreenStackCount());
        Assert.Same(b, m_manager.GetCurrentScreen());
        Assert.True(a.IsAlive);
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeInHierarchy);
        Assert.Same(m_canvas.transform, b.transform.parent);

        UITestKit.Tap(m_host, b.transform.Find("Back")!);

        Assert.False(b.IsAlive);
        Assert.Same(a, m_manager.GetCurrentScreen());
        Assert.True(a.gameObject.activeInHierarchy);
        Assert.Equal(1, m_manager.GetScreenStackCount());

        // A tap on the backdrop closes the screen too, and closing the last one leaves an empty
        // stack.
        UITestKit.Tap(m_host, a.transform.Find("Black")!);

        Assert.False(a.IsAlive);
        Assert.Equal(0, m_manager.GetScreenStackCount());
    }

    /// <summary>
    /// Later siblings are drawn in front. B takes A's index and moves A up by one, so B lies behind
    /// A in drawing order although it is the current screen.
    /// </summary>
    [Fact]
    public void APushBehindTakesThePreviousTopsSiblingIndex()
    {
        Screen a = m_manager.PushScreen(PATH + "A")!;
        int index = a.transform.GetSiblingIndex();

        Screen b = m_manager.PushScreen(PATH + "B", pushBehind: true)!;

        Assert.Equal(index, b.transform.GetSiblingIndex());
        Assert.Equal(index + 1, a.transform.GetSiblingIndex());
        Assert.False(a.gameObject.activeSelf);
        Assert.True(b.gameObject.activeSelf);
        Assert.Same(b, m_manager.GetCurrentScreen());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReplaceDestroysTheTopAndKeepsTheScreensBelow(bool pushBehind)
    {
        Screen a = m_manager.PushScreen(PATH + "A")!;
        Screen b = m_manager.PushScreen(PATH + "B")!;
        int index = b.transform.GetSiblingIndex();

        Screen c = m_manager.ReplaceScreen(PATH + "C", pushBehind)!;
        // Checked before the step, while the replaced B still has its place among the siblings: C
        // lands just after it at index + 1, or takes its index when pushed behind.
        Assert.Equal(pushBehind ? index : index + 1, c.transform.GetSiblingIndex());
        m_host.Step();

        Assert.False(b.IsAlive);
        Assert.Equal([c, a], m_manager.GetScreenStack());
        Assert.False(a.gameObject.activeSelf);
        Assert.True(c.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The level is the number of screens kept from the bottom. With A, B, C and level 1, A stays,
    /// B and C are destroyed and D goes on top. A level above the height (1 screen, level 3)
    /// destroys nothing, and replaceAll ignores the level.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false, "D,A", "B,C")]
    [InlineData(1, 3, false, "D,A", "")]
    [InlineData(3, 0, true, "D", "A,B,C")]
    [InlineData(0, 2, false, "D", "")]
    public void AReplaceAtALevelDestroysTheScreensAboveThatLevel(int height, int level, bool replaceAll, string stackFromTop, string destroyed)
    {
        var screens = new Dictionary<string, Screen>();
        foreach (string name in new[] { "A", "B", "C" }.Take(height))
        {
            screens[name] = m_manager.PushScreen(PATH + name)!;
        }

        Screen d = replaceAll
            ? m_manager.ReplaceAllScreens(PATH + "D")!
            : m_manager.ReplaceScreenAtStackLevel(m_manager.GetScreenModel(PATH + "D"), level)!;
        screens["D"] = d;
        m_host.Step();

        Assert.Equal(stackFromTop, string.Join(",", m_manager.GetScreenStack().Select(s => NameOf(s))));
        Assert.Equal(destroyed, string.Join(",", screens.Where(p => !p.Value.IsAlive).Select(p => p.Key)));
        // Screens that are kept must stay switched off, since D covers them.
        Assert.All(screens.Values.Where(s => s.IsAlive && s != d), s => Assert.False(s.gameObject.activeSelf));
        Assert.True(d.gameObject.activeInHierarchy);
    }

    [Fact]
    public void AnEmptyStackHasNoCurrentScreenAndAPopChangesNothing()
    {
        Assert.Null(m_manager.GetCurrentScreen());
        Assert.Equal(0, m_manager.GetScreenStackCount());

        // Popping an empty stack must not throw, and the replace that follows, with no top to
        // destroy, acts as a plain push.
        m_manager.PopScreen();
        Screen a = m_manager.ReplaceScreen(PATH + "A")!;

        Assert.Equal([a], m_manager.GetScreenStack());
        Assert.True(a.gameObject.activeSelf);
    }

    /// <summary>
    /// Three ways to fail: no template at the path, a template without a Screen, and a good
    /// template with no canvas. Each must log an error and leave A in place.
    /// </summary>
    [Theory]
    [InlineData(PATH + "Missing", true)]
    [InlineData(PATH + "Bare", true)]
    [InlineData(PATH + "A", false)]
    public void ABadTemplateOrAMissingCanvasLeavesTheStackAsItWas(string path, bool keepCanvas)
    {
        Screen a = m_manager.PushScreen(PATH + "A")!;
        if (!keepCanvas)
        {
            m_manager.SetRootCanvas(null);
        }

        // Counted after A is pushed, so a half-built screen left behind by a failed call would
        // show up in the second count.
        int objects = m_host.CountObjects();

        Assert.Null(m_manager.PushScreen(path));
        Assert.Null(m_manager.ReplaceScreen(path));
        Assert.Null(m_manager.ReplaceAllScreens(path));
        m_manager.ReplaceScreenAtStackLevel(path, 0);
        m_host.Step();

        Assert.Equal([a], m_manager.GetScreenStack());
        Assert.True(a.gameObject.activeInHierarchy);
        Assert.Equal(objects, m_host.CountObjects());
        Assert.Contains(m_host.LogLines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void TheCanvasResolutionFollowsTheDeviceWhileTheReferenceStaysFixed()
    {
        Assert.Equal(new Vector2(1080f, 1920f), m_manager.GetCanvasResolution());

        DeviceScreen.SetResolution(540, 1200);
        m_host.Step();

        Assert.Equal(new Vector2(1080f, 1920f), m_manager.GetCanvasRefResolution());
        // The width decides the scale: 540 / 1080 = 0.5, so the height of 1200 becomes 1200 / 0.5
        // = 2400 canvas units.
        Assert.Equal(new Vector2(1080f, 2400f), m_manager.GetCanvasResolution());
    }

    /// <summary>
    /// Screens are clones of their templates, so "A(Clone)" is cut back to "A" to match the test
    /// rows.
    /// </summary>
    private static string NameOf(Screen screen) => screen.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);

    /// <summary>A full screen with a dark backdrop bound to the black-area operation and a back button.</summary>
    private static GameObject BuildScreen(string name)
    {
        GameObject template = Templates.Create(name);
        UITestKit.Stretch(template);
        Screen screen = template.AddComponent<Screen>();

        var black = new GameObject("Black", template.transform);
        UITestKit.Stretch(black);
        black.AddComponent<Image>();
        // The tests tap a clone of this button, so the binding has to lead to the clone's own
        // screen.
        black.AddComponent<Button>().onClick.AddPersistentListener(screen, nameof(Screen.OnBlackClicked));

        // Added after the backdrop and so in front of it; otherwise the full-size backdrop would
        // take the tap.
        Button back = UITestKit.NewButton("Back", template.transform, new Vector2(-400f, 800f));
        back.onClick.AddPersistentListener(screen, nameof(Screen.OnBackPressed));
        return template;
    }
}
