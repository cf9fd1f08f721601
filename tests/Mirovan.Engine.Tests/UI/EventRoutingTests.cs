/*
 * Checks which object a simulated pointer reaches, and what a click then calls. Tests build
 * overlapping controls with the fixture's helpers, queue input, step the host and read the click
 * lists that came with the buttons. Those lists are never cleared, so a later assertion also shows
 * that earlier taps added nothing more. The last tests follow a click into its bound calls,
 * through a copied template and past a method that does not exist, with Tally as the call target.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Engine.Tests.UI;

/// <summary>
/// Classes of one xunit collection do not run in parallel with each other, which matters here
/// because EventSystem.current and the sorting layers are static state.
/// </summary>
[Collection("GameHost")]
public sealed class EventRoutingTests : UIFixture
{
    /// <summary>
    /// What lies over the button, or which setting on it or its parent may stop the tap. The theory
    /// pairs each value with whether the click should arrive, so a new value needs a case in the
    /// switch and a row of data.
    /// </summary>
    public enum Cover
    {
        None,
        BlockingPanel,
        InvisibleBlockingPanel,
        PanelInGroupNotBlocking,
        PanelNotARaycastTarget,
        ButtonInGroupNotInteractable,
        ButtonInGroupIgnoringANonInteractableParent,
        ButtonNotInteractable,
    }

    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.BlockingPanel, false)]
    [InlineData(Cover.InvisibleBlockingPanel, false)]
    [InlineData(Cover.PanelInGroupNotBlocking, true)]
    [InlineData(Cover.PanelNotARaycastTarget, true)]
    [InlineData(Cover.ButtonInGroupNotInteractable, false)]
    [InlineData(Cover.ButtonInGroupIgnoringANonInteractableParent, true)]
    [InlineData(Cover.ButtonNotInteractable, false)]
    public void ATapAtAButtonClicksItUnlessSomethingStopsThePointer(Cover cover, bool clicked)
    {
        Canvas canvas = NewCanvas("Canvas");
        RectTransform screen = NewStretched("Screen", canvas.transform);
        (Button button, List<string> clicks) = NewButton("Play", screen.transform, new Vector2(0f, -400f));
        switch (cover)
        {
            case Cover.BlockingPanel or Cover.InvisibleBlockingPanel or Cover.PanelInGroupNotBlocking or Cover.PanelNotARaycastTarget:
                // Created after Screen under the same canvas, the panel is the later sibling and
                // so lies over the button. Its image and group settings alone decide whether the
                // tap gets through.
                RectTransform panel = NewStretched("Popup", canvas.transform);
                Image backdrop = panel.gameObject.AddComponent<Image>();
                CanvasGroup group = panel.gameObject.AddComponent<CanvasGroup>();
                // Alpha affects only what is seen: a fully transparent panel must still stop the
                // pointer.
                group.alpha = cover == Cover.InvisibleBlockingPanel ? 0f : 1f;
                group.blocksRaycasts = cover != Cover.PanelInGroupNotBlocking;
                backdrop.raycastTarget = cover != Cover.PanelNotARaycastTarget;
                break;
            case Cover.ButtonInGroupNotInteractable:
                screen.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
            case Cover.ButtonInGroupIgnoringANonInteractableParent:
                screen.gameObject.AddComponent<CanvasGroup>().interactable = false;
                // The button's own group cuts it off from the group on Screen, so the parent's
                // interactable = false no longer counts and the click is expected.
                button.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
                break;
            case Cover.ButtonNotInteractable:
                button.interactable = false;
                break;
        }

        Vector2 centre = RectTransformUtility.ScreenRect(button.GetComponent<RectTransform>()!).center;
        // The button sits 400 below the centre, so 960 - 400 = 560 on a y axis that points up.
        // Checking this first separates a layout error from a routing error.
        Assert.Equal(new Vector2(540f, 560f), centre);
        Tap(centre.x, centre.y);

        Assert.Equal(clicked ? ["Play"] : [], clicks);
    }

    [Fact]
    public void TheCanvasSortedHighestTakesTheTapThenTheLaterSibling()
    {
        Canvas low = NewCanvas("Low", sortingOrder: 1);
        Canvas high = NewCanvas("High", sortingOrder: 5);
        (_, List<string> clicks) = NewButton("B", high.transform);
        (_, List<string> lowClicks) = NewButton("A", low.transform);

        Tap(540f, 960f);
        Assert.Equal(["B"], clicks);
        Assert.Empty(lowClicks);

        // Order 0 now falls below the other canvas's 1, so the same tap must change hands without
        // anything being rebuilt.
        high.sortingOrder = 0;
        Tap(540f, 960f);
        Assert.Equal(["A"], lowClicks);

        (Button first, List<string> firstClicks) = NewButton("First", low.transform);
        (Button second, List<string> secondClicks) = NewButton("Second", low.transform);
        Tap(540f, 960f);
        Assert.Equal(["Second"], secondClicks);

        // The sibling order under Low becomes Second, A, First. The last one is on top, so First
        // takes the tap, and the unchanged lists show that the tap went no further down.
        second.transform.SetAsFirstSibling();
        Tap(540f, 960f);
        Assert.Equal(["First"], firstClicks);
        Assert.Equal(["Second"], secondClicks);
        Assert.Equal(["A"], lowClicks);
    }

    [Fact]
    public void ASortingLayerAboveOutranksAHigherOrderAndANestedCanvasSortsOnlyWhenItOverrides()
    {
        int top = SortingLayer.Add("Popups");
        Canvas main = NewCanvas("Main", sortingOrder: 50);
        Canvas popups = NewCanvas("Popups", sortingOrder: 0);
        // The layer is compared before the order, so this canvas at order 0 beats Main at order
        // 50.
        popups.sortingLayerID = top;
        (_, List<string> mainClicks) = NewButton("Main", main.transform);
        (_, List<string> popupClicks) = NewButton("Popup", popups.transform);

        Tap(540f, 960f);
        Assert.Equal(["Popup"], popupClicks);

        RectTransform holder = NewStretched("Holder", main.transform);
        Canvas nested = holder.gameObject.AddComponent<Canvas>();
        // Without overrideSorting these two values have no effect: the nested canvas sorts with
        // Main, and the next tap still goes to Popup.
        nested.sortingLayerID = top;
        nested.sortingOrder = 10;
        (_, List<string> nestedClicks) = NewButton("Nested", holder.transform);
        Tap(540f, 960f);
        Assert.Equal(["Popup", "Popup"], popupClicks);

        // Now the nested canvas competes by itself: it shares the layer with Popups, and its order
        // 10 beats 0.
        nested.overrideSorting = true;
        Tap(540f, 960f);
        Assert.Equal(["Nested"], nestedClicks);
        Assert.Empty(mainClicks);
    }

    [Fact]
    public void TapsReachNothingWhileTheEventSystemIsSwitchedOff()
    {
        Canvas canvas = NewCanvas("Canvas");
        (_, List<string> clicks) = NewButton("Play", canvas.transform);

        eventSystem.enabled = false;
        Tap(540f, 960f);
        Assert.Empty(clicks);
        // A disabled event system also gives up its place as the current one, so code reading
        // EventSystem.current has to expect null.
        Assert.Null(EventSystem.current);

        eventSystem.enabled = true;
        Tap(540f, 960f);
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void AClickNeedsTheDownAndTheUpOnTheSameButton()
    {
        Canvas canvas = NewCanvas("Canvas");
        (_, List<string> clicks) = NewButton("Play", canvas.transform);

        // Press on the button, release far below it: no click. The next sequence is the reverse,
        // and it must not click either.
        input.Press(0, 540f, 960f).Move(0, 540f, 100f).Release(0);
        host.StepFrames(3);
        input.Press(0, 540f, 100f).Move(0, 540f, 960f).Release(0);
        host.StepFrames(3);
        Assert.Empty(clicks);

        // Moving 100 pixels between down and up is allowed as long as both ends are on the button.
        input.Press(0, 500f, 950f).Move(0, 600f, 970f).Release(0);
        host.StepFrames(3);
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void APressSelectsTheControlItLandsOnAndAPressElsewhereClearsTheSelection()
    {
        Canvas canvas = NewCanvas("Canvas");
        // Created before the button, so it lies behind it. It can be hit but is no selectable
        // control, which is why pressing it leaves nothing selected.
        Image background = NewStretched("Background", canvas.transform).gameObject.AddComponent<Image>();
        (Button button, _) = NewButton("Play", canvas.transform);

        // The pointer is left down on purpose: selection has to happen on the press, before any
        // release or click.
        input.Press(0, 540f, 960f);
        host.Step();
        Assert.Same(button.gameObject, eventSystem.currentSelectedGameObject);
        Assert.True(eventSystem.IsPointerOverGameObject(0));

        input.Release(0).Tap(10f, 10f);
        host.StepFrames(3);
        Assert.Null(eventSystem.currentSelectedGameObject);
        Assert.Equal([background.gameObject], eventSystem.RaycastAll(new Vector2(10f, 10f)));
    }

    [Fact]
    public void ClickBindingsOfATemplateCallTheCopysOwnComponents()
    {
        GameObject template = Templates.Create("Panel");
        RectTransform.Of(template).sizeDelta = new Vector2(200f, 100f);
        template.AddComponent<Image>();
        Tally tally = template.AddComponent<Tally>();
        Button button = template.AddComponent<Button>();
        button.onClick.AddPersistentListener(tally, nameof(Tally.Add), 2);
        // Bound after Tally.Add, so the amount is counted before the copy switches itself off.
        button.onClick.AddPersistentListener(template, nameof(GameObject.SetActive), false);
        var templateListenerCalls = new List<string>();
        // A listener added in code belongs to the template's own event and is not carried to
        // copies, unlike the persistent calls, whose targets are redirected to the matching
        // objects in the copy.
        button.onClick.AddListener(() => templateListenerCalls.Add("template"));

        Canvas canvas = NewCanvas("Canvas");
        GameObject copy = EngineObject.Instantiate(template, canvas.transform);
        Tap(540f, 960f);

        Assert.Equal(2, copy.GetComponent<Tally>()!.total);
        Assert.False(copy.activeSelf);
        // Zero here and an active template show that no call went back to the objects it was first
        // bound to.
        Assert.Equal(0, tally.total);
        Assert.True(template.activeSelf);
        Assert.Empty(templateListenerCalls);
        Assert.Same(copy.GetComponent<Tally>(), copy.GetComponent<Button>()!.onClick.persistentCalls[0].target);
    }

    [Fact]
    public void ABoundCallToAMissingMethodIsLoggedAndTheRestStillRun()
    {
        Canvas canvas = NewCanvas("Canvas");
        (Button button, List<string> clicks) = NewButton("Play", canvas.transform);
        Tally tally = button.gameObject.AddComponent<Tally>();
        // Bound ahead of the valid call, so the total of 1 below proves that the failed lookup did
        // not end the run.
        button.onClick.AddPersistentListener(tally, "NoSuchMethod");
        button.onClick.AddPersistentListener(tally, nameof(Tally.Add), 1);

        Tap(540f, 960f);

        Assert.Equal(1, tally.total);
        Assert.Equal(["Play"], clicks);
        Assert.Contains(host.LogLines, l => l.Message.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    /// <summary>
    /// Target for calls bound by method name. It adds amounts up instead of setting a flag, so a
    /// call made twice, or with the wrong argument, shows in the total.
    /// </summary>
    private sealed class Tally : Behaviour
    {
        public int total;

        public void Add(int amount) => total += amount;
    }
}
