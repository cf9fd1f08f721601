/*
 * Checks that scripted input reaches components through the static PointerInput while a GameHost
 * steps its frames. A Reader component notes what it sees in each Update, and the tests compare
 * its notes with the script. The host is created before any GameObject and disposed after each
 * test, and the collection keeps these tests from running beside others that share the host's
 * statics.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Tests.Input;

[Collection("GameHost")]
public sealed class PointerInputTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ComponentsReadEachFramesScriptedInputInTheirUpdates()
    {
        Reader reader = new GameObject("Reader").AddComponent<Reader>();
        InputSystem.Of(m_host).script.Press(0, 10f, 20f).Move(0, 30f, 20f).Release(0).PressBack();
        m_host.StepFrames(4);

        Assert.Equal(
            ["down (10.00, 20.00)", "held (30.00, 20.00) (20.00, 0.00)", "up (30.00, 20.00)", "back"],
            reader.seen);
    }

    [Fact]
    public void AnInputResetDropsTheHeldFingerUntilItIsPutDownAgain()
    {
        Reader reader = new GameObject("Reader").AddComponent<Reader>();
        InputSystem.Of(m_host).script.Press(0, 1f, 1f).Wait(1).Release(0).Tap(2f, 2f);
        // The first frame notes the press. The four after the reset play the wait, the release and
        // the tap's two frames; the first two of them leave no note.
        m_host.Step();
        PointerInput.ResetInputAxes();
        m_host.StepFrames(4);

        Assert.Equal(["down (1.00, 1.00)", "down (2.00, 2.00)", "up (2.00, 2.00)"], reader.seen);
    }

    private sealed class Reader : Behaviour
    {
        public readonly List<string> seen = [];

        protected override void Update()
        {
            Vector2 p = (Vector2)PointerInput.mousePosition;
            // Down is tested first because the button also counts as held in the frame it goes
            // down.
            if (PointerInput.GetMouseButtonDown(0))
            {
                seen.Add($"down {p}");
            }
            else if (PointerInput.GetMouseButton(0))
            {
                seen.Add($"held {p} {PointerInput.GetTouch(0).deltaPosition}");
            }
            else if (PointerInput.GetMouseButtonUp(0))
            {
                seen.Add($"up {p}");
            }

            if (PointerInput.GetBackKeyDown())
            {
                seen.Add("back");
            }
        }
    }
}
