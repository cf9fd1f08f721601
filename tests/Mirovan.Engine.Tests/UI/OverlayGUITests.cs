/*
 * Checks the immediate-mode overlay: a registered draw callback runs during a host step, and its
 * calls fill `OverlayGUI.elements` and report button clicks. `DebugPanel` registers its `Draw`
 * while enabled and counts the clicks its button answers. Clicks arrive either as input taps at a
 * screen point or by caption through `OverlayGUI.Click`, and both need a step before their effect
 * can be read.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Engine.Tests.UI;

[Collection("GameHost")]
public sealed class OverlayGUITests : UIFixture
{
    [Fact]
    public void ADebugDialogDrawsEachFrameAndItsButtonAnswersATapOrAQueuedClick()
    {
        DebugPanel panel = new GameObject("Debug").AddComponent<DebugPanel>();
        host.Step();
        Assert.Equal(
            [
                new OverlayElement(OverlayElementKind.Box, new Rect(0f, 0f, 1080f, 200f), "DEBUG", OverlayStyle.standard),
                new OverlayElement(OverlayElementKind.Label, new Rect(10f, 50f, 400f, 40f), "frame", OverlayStyle.standard with { fontSize = 40 }),
                new OverlayElement(OverlayElementKind.Button, new Rect(430f, 1800f, 400f, 100f), "Delete", OverlayStyle.standard),
            ],
            OverlayGUI.elements);

        // Input counts y from the bottom of the screen, overlay rectangles from the top. Input y
        // 70 is therefore overlay y 1850, inside the button's 1800 to 1900.
        Tap(630f, 1920f - 1850f);
        Assert.Equal(1, panel.deletes);

        // Without the flip the same point lands at overlay y 70 and misses the button; the caption
        // queued next matches no button either, so the count stays at 1.
        Tap(630f, 1850f);
        OverlayGUI.Click("Spawn");
        host.Step();
        Assert.Equal(1, panel.deletes);

        OverlayGUI.Click("Delete");
        host.Step();
        Assert.Equal(2, panel.deletes);
    }

    [Fact]
    public void ASwitchedOffDrawerDrawsNothingAndTakesNoClicks()
    {
        DebugPanel panel = new GameObject("Debug").AddComponent<DebugPanel>();
        panel.enabled = false;
        // This click is queued while nobody draws the button. The zero after re-enabling shows
        // that it is dropped, not kept for a later frame.
        OverlayGUI.Click("Delete");
        host.Step();

        Assert.Empty(OverlayGUI.elements);
        Assert.Null(OverlayGUI.Find("Delete"));
        Assert.Equal(0, panel.deletes);

        panel.enabled = true;
        host.Step();
        Assert.Equal(new Rect(430f, 1800f, 400f, 100f), OverlayGUI.Find("Delete")!.rect);
        Assert.Equal(0, panel.deletes);
    }

    private sealed class DebugPanel : Behaviour
    {
        public int deletes;

        protected override void OnEnable() => OverlayGUI.Register(this, Draw);

        protected override void OnDisable() => OverlayGUI.Unregister(this);

        private void Draw()
        {
            OverlayGUI.Box(new Rect(0f, 0f, 1080f, 200f), "DEBUG");
            OverlayGUI.Label(new Rect(10f, 50f, 400f, 40f), "frame", OverlayStyle.standard with { fontSize = 40 });
            // One call both draws the button and tells whether it was clicked, so the count can
            // only rise while `Draw` is being run.
            if (OverlayGUI.Button(new Rect(430f, 1800f, 400f, 100f), "Delete"))
            {
                deletes++;
            }
        }
    }
}
