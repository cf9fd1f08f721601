/*
 * Exercises the panel framework on a bare host with a single canvas: GUISystem with its registry
 * and history, the fade of one GUIPanel, the GUICanvasGroupAnimator and the GUIEventSystemLock.
 * NewPanel and NewView build the objects under the canvas. Fades and locks need game frames to
 * pass, so the tests run the host between an action and its check, and leave that out where an
 * effect has to be immediate.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.UI;
using Mirovan.Game.Screens;
using Mirovan.Tests.Foundation;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The GUI panel framework: panels in a registry, its history walked by the back key, the fader and the click lock.</summary>
[Collection("GameHost")]
public sealed class GUIPanelFrameworkTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());
    /// <summary>
    /// Initialisers run in the order they are written, so the host must stay above the canvas that
    /// is created in it.
    /// </summary>
    private readonly Canvas m_canvas = UITestKit.NewScreenCanvas();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheBackKeyWalksTheHistoryBackAndFromTheMenuAloneEmptiesIt()
    {
        GUISystem system = new GameObject("GUISystem").AddComponent<GUISystem>();
        Dictionary<PanelNameID, GUIPanel> panels = new[] { PanelNameID.Menu, PanelNameID.Gameplay, PanelNameID.GameoverWin }
            .ToDictionary(id => id, NewPanel);
        // One step gives the panels the chance to get into the registry, which is counted next.
        m_host.Step();
        Assert.Equal(3, system.allGuiPanels.Count);

        foreach (PanelNameID id in panels.Keys)
        {
            system.OpenPanel(id, true, true);
            // A second is enough for one panel's fade to end before the next one opens, so each
            // history entry is added with no transition still running.
            m_host.RunFor(1f);
        }

        Assert.Equal([PanelNameID.Menu, PanelNameID.Gameplay, PanelNameID.GameoverWin], system.panelHistory);
        Assert.True(panels[PanelNameID.GameoverWin].IsPanelActiveAndVIsible());
        Assert.False(panels[PanelNameID.Menu].viewGO!.activeSelf);

        InputSystem.Of(m_host).script.PressBack();
        m_host.RunFor(1f);

        Assert.Equal([PanelNameID.Menu, PanelNameID.Gameplay], system.panelHistory);
        Assert.True(panels[PanelNameID.Gameplay].IsPanelActiveAndVIsible());

        // The menu is already the first entry, so opening it cuts [Menu, Gameplay] back to [Menu]
        // instead of adding it a second time.
        system.OpenPanel(PanelNameID.Menu, true, true);
        Assert.Equal([PanelNameID.Menu], system.panelHistory);
        // With the menu alone there is nothing to go back to: the history empties, but the menu
        // stays on screen.
        InputSystem.Of(m_host).script.PressBack();
        m_host.RunFor(1f);

        Assert.Empty(system.panelHistory);
        Assert.True(panels[PanelNameID.Menu].IsPanelActiveAndVIsible());
    }

    [Theory]
    [InlineData(new PanelNameID[0], PanelNameID.Menu)]
    [InlineData(new[] { PanelNameID.Gameplay }, PanelNameID.Gameplay)]
    [InlineData(new[] { PanelNameID.Menu, PanelNameID.Gameplay, PanelNameID.Pause }, PanelNameID.Gameplay)]
    public void ThePanelBeforeTheCurrentOneIsTheSecondLastEntryTheOnlyOneOrTheMenu(PanelNameID[] history, PanelNameID expected)
    {
        GUISystem system = new GameObject("GUISystem").AddComponent<GUISystem>();
        // The history is set directly, so no panels are needed. With three entries the answer is
        // the one at index 3 - 2 = 1, Gameplay.
        system.panelHistory = [.. history];

        Assert.Equal(expected, system.LastFromHistory());
    }

    [Fact]
    public void APanelCountsAsHiddenWhileItFadesInAndAPopHidesAtOnce()
    {
        GUIPanel panel = NewPanel(PanelNameID.Settings);
        panel.guiPanelAnimType = GUIPanelAnimType.Pop;
        int shown = 0;
        panel.PostShowEvent.AddListener(() => shown++);
        m_host.Step();

        panel.ShowPanel();
        // At 0.3 s the fade is still under way, so the panel is neither visible nor interactable;
        // at 0.9 s in all it is done and the event has fired once.
        m_host.RunFor(0.3f);
        Assert.False(panel.isPanelVisible);
        Assert.False(panel.viewCG!.interactable);
        m_host.RunFor(0.6f);
        Assert.True(panel.isPanelVisible);
        Assert.True(panel.viewCG.interactable);
        Assert.Equal(1, shown);

        // No frame passes between show and hide, so the hide must cut the new show off: the event
        // count stays at 1 and the alpha is 0 without any time having gone by.
        panel.ShowPanel();
        panel.HidePanel();

        Assert.Equal(1, shown);
        Assert.False(panel.isPanelVisible);
        Assert.False(panel.viewGO!.activeSelf);
        Assert.Equal(0f, panel.viewCG.alpha);
    }

    [Fact]
    public void TheFaderOpensOnRealTimeOnlyWhenAskedAndRestartsAGroupThatFadesOut()
    {
        GUICanvasGroupAnimator fader = NewView("Fader").AddComponent<GUICanvasGroupAnimator>();
        fader.viewGO!.SetActive(false);
        Time.timeScale = 0f;

        // With the time scale at 0 a fade on game time does not advance, so the alpha is still 0
        // after a second; passing true lets it run on real time.
        fader.OpenPanel(false);
        m_host.RunFor(1f);
        Assert.Equal(0f, fader.viewCG!.alpha);

        fader.OpenPanel(true);
        m_host.RunFor(1f);
        Assert.Equal(1f, fader.viewCG.alpha);
        Assert.True(fader.isPanelVisible);

        Time.timeScale = 1f;
        // Opening a group that is already fully open must leave its alpha at 1 and not start the
        // fade over.
        fader.OpenPanel(true);
        Assert.Equal(1f, fader.viewCG.alpha);

        fader.ClosePanel();
        // 0.35 s lands inside the fade-out, which the range check confirms. Opening now starts
        // again from 0, not from the alpha reached so far.
        m_host.RunFor(0.35f);
        Assert.InRange(fader.viewCG.alpha, 0.01f, 0.99f);
        fader.OpenPanel(false);
        Assert.Equal(0f, fader.viewCG.alpha);
        m_host.RunFor(1f);
        Assert.Equal(1f, fader.viewCG.alpha);
        Assert.True(fader.viewGO.activeSelf);
    }

    [Fact]
    public void ASecondClickWithinTheLockTimeFindsTheEventSystemOff()
    {
        EventSystem events = EventSystem.current!;
        GUIEventSystemLock clickLock = events.gameObject.AddComponent<GUIEventSystemLock>();
        new GameObject("GUIManager").AddComponent<GUIManager>();
        GUIPanel panel = NewPanel(PanelNameID.Menu);
        panel.ShowPanel();
        Button button = UITestKit.NewButton("Button", panel.viewGO!.transform, Engine.Math.Vector2.zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The counting listener does not lock anything; it is the panel's ButtonOnClick that takes
        // the lock and switches the event system off.
        button.onClick.AddListener(panel.ButtonOnClick);
        m_host.RunFor(1f);

        UITestKit.Tap(m_host, button);
        Assert.True(clickLock.locked);
        Assert.False(events.enabled);
        UITestKit.Tap(m_host, button);
        Assert.Equal(1, clicks);

        // The pause outlasts the lock, so the event system is back on and the third tap counts as
        // the second click.
        m_host.RunFor(0.25f);
        Assert.True(events.enabled);
        UITestKit.Tap(m_host, button);
        Assert.Equal(2, clicks);
    }

    /// <summary>A panel whose view is a child with a canvas group, as the panels of a scene are built.</summary>
    private GUIPanel NewPanel(PanelNameID id)
    {
        var go = new GameObject(id.ToString(), m_canvas.transform);
        UITestKit.Stretch(go);
        // The view is made before the GUIPanel component is added, so the component finds its
        // child there from the start.
        NewView("View", go.transform);
        GUIPanel panel = go.AddComponent<GUIPanel>();
        panel.nameID = id;
        return panel;
    }

    private GameObject NewView(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? m_canvas.transform);
        UITestKit.Stretch(go);
        go.AddComponent<CanvasGroup>();
        return go;
    }
}
