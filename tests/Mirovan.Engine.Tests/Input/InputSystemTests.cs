/*
 * Checks the scripted input one frame at a time. A test queues steps on the script, and each
 * Sample call plays one frame, after which the buttons, touches and back key describe that frame
 * only. Steps for different fingers can share a frame, while successive steps of one finger take a
 * frame each. The number of Sample calls therefore has to match the script.
 */
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Tests.Input;

public class InputSystemTests
{
    private readonly InputSystem m_input = new();

    [Fact]
    public void TapGoesDownInOneFrameAndUpInTheNext()
    {
        m_input.script.Tap(100f, 200f);

        m_input.Sample();
        Assert.True(m_input.GetButtonDown(0));
        Assert.True(m_input.GetButton(0));
        Assert.False(m_input.GetButtonUp(0));
        Assert.Equal(new Vector2(100f, 200f), m_input.pointerPosition);
        Assert.Equal(new Touch(0, new Vector2(100f, 200f), Vector2.zero, TouchPhase.Began), m_input.GetTouch(0));

        m_input.Sample();
        Assert.False(m_input.GetButtonDown(0));
        Assert.False(m_input.GetButton(0));
        Assert.True(m_input.GetButtonUp(0));
        // The lifted finger is still listed as a touch in the frame of its release, and is gone
        // one frame later.
        Assert.Equal(TouchPhase.Ended, m_input.GetTouch(0).phase);

        m_input.Sample();
        Assert.False(m_input.GetButtonUp(0));
        Assert.Equal(0, m_input.touchCount);
        // The pointer stays where the last touch was, even with no finger down.
        Assert.Equal(new Vector2(100f, 200f), m_input.pointerPosition);
        Assert.True(m_input.script.isIdle);
    }

    [Fact]
    public void DragMovesInEqualStepsWithDeltasAndReleasesAtTheEnd()
    {
        // Takes five frames: the press at (0, 0), three moves of 60 / 3 = 20 up and 30 / 3 = 10
        // across, and the release.
        m_input.script.Drag(0f, 0f, 30f, 60f, frames: 3);

        m_input.Sample();
        Assert.True(m_input.GetButtonDown(0));
        Assert.Equal(Vector2.zero, m_input.GetDelta(0));
        for (int i = 1; i <= 3; i++)
        {
            m_input.Sample();
            Assert.True(m_input.GetButton(0));
            Assert.Equal(new Vector2(10f * i, 20f * i), m_input.GetPosition(0));
            Assert.Equal(new Vector2(10f, 20f), m_input.GetDelta(0));
            Assert.Equal(TouchPhase.Moved, m_input.GetTouch(0).phase);
        }

        m_input.Sample();
        Assert.True(m_input.GetButtonUp(0));
        Assert.Equal(new Vector2(30f, 60f), m_input.GetPosition(0));
        Assert.Equal(Vector2.zero, m_input.GetDelta(0));
    }

    [Fact]
    public void FingersAreIndependentAndHeldFingersStayDownThroughWaits()
    {
        // Plays in four frames: both presses together, two frames of waiting, then the move of
        // finger 1 together with the release of finger 0.
        m_input.script.Press(0, 10f, 10f).Press(1, 50f, 50f).Wait(2).Move(1, 60f, 50f).Release(0);

        m_input.Sample();
        Assert.True(m_input.GetButtonDown(0));
        Assert.True(m_input.GetButtonDown(1));
        Assert.Equal(2, m_input.touchCount);

        m_input.Sample();
        m_input.Sample();
        Assert.True(m_input.GetButton(0) && m_input.GetButton(1));
        Assert.False(m_input.GetButtonDown(1));
        Assert.Equal(TouchPhase.Stationary, m_input.GetTouch(1).phase);

        m_input.Sample();
        Assert.True(m_input.GetButtonUp(0));
        Assert.True(m_input.GetButton(1));
        Assert.Equal(new Vector2(10f, 0f), m_input.GetDelta(1));
        Assert.Equal(new Touch(1, new Vector2(60f, 50f), new Vector2(10f, 0f), TouchPhase.Moved), m_input.GetTouch(1));
    }

    [Fact]
    public void ResetForgetsAHeldFingerSoItsLaterReleaseIsNoUpEdge()
    {
        // Frame by frame: press, wait, release, tap. The reset after the first frame makes the
        // system forget the finger, so the release in the third frame has nothing to lift.
        m_input.script.Press(0, 5f, 5f).Wait(1).Release(0).Tap(7f, 7f);
        m_input.Sample();
        m_input.ResetInputAxes();
        Assert.False(m_input.GetButtonDown(0));
        Assert.False(m_input.GetButton(0));
        // The touch is not removed at once; it stays readable as Canceled until the next sample.
        Assert.Equal(TouchPhase.Canceled, m_input.GetTouch(0).phase);

        m_input.Sample();
        Assert.False(m_input.GetButton(0));
        m_input.Sample();
        Assert.False(m_input.GetButtonUp(0));

        // The reset does not block the finger for good: a new press counts as a down edge again.
        m_input.Sample();
        Assert.True(m_input.GetButtonDown(0));
    }

    [Fact]
    public void BackKeyIsDownForOneFrame()
    {
        // Back presses are never merged: the last two take a frame each, which gives two true
        // values in a row.
        m_input.script.PressBack().Wait(1).PressBack().PressBack();
        bool[] seen = new bool[5];
        for (int i = 0; i < seen.Length; i++)
        {
            m_input.Sample();
            seen[i] = m_input.backKeyDown;
        }

        Assert.Equal([true, false, true, true, false], seen);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void UnknownFingersReadAsUp(int finger)
    {
        m_input.script.Press(0, 1f, 1f);
        m_input.Sample();
        Assert.False(m_input.GetButtonDown(finger));
        Assert.False(m_input.GetButton(finger));
        Assert.False(m_input.GetButtonUp(finger));
        // GetTouch takes an index into the current touches, not a finger number. With one finger
        // down only index 0 exists, and a wrong index throws where the button queries answer
        // false.
        Assert.Throws<ArgumentOutOfRangeException>(() => m_input.GetTouch(1));
    }
}
