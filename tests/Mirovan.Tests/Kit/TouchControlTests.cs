/*
 * Checks TouchArea and the two controls fed by it, VirtualJoystick and OffsetControl, with
 * scripted finger input. The constructor lays a touch area on a screen canvas; a test then queues
 * presses, moves and releases on Script and steps the host, which plays them back frame by frame.
 * TouchArea publishes presses through static members, and the controls pass offsets to a
 * registered object. Controlled stands in for that object and records each call.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Tests.Foundation;
using VLGameplay;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class TouchControlTests : IDisposable
{
    /// <summary>
    /// This point is the canvas centre: marker positions further down are measured from it, for
    /// example 810 - 540 = 270.
    /// </summary>
    private const float PressX = 540f;
    private const float PressY = 960f;
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly List<TouchArea.PressType> m_events = [];
    private readonly Canvas m_canvas;
    private readonly TouchArea m_area;

    public TouchControlTests()
    {
        m_canvas = UITestKit.NewScreenCanvas();
        var go = new GameObject("TouchArea", m_canvas.transform);
        RectTransform rect = RectTransform.Of(go);
        // A height of 1200 around y 960 reaches from 360 to 1560, so a press at y 20 misses the
        // area and one at 480 hits it.
        rect.sizeDelta = new Vector2(1080f, 1200f);
        go.AddComponent<Image>();
        m_area = go.AddComponent<TouchArea>();
        // Gives the new components a frame before any input arrives.
        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Queued actions take effect only as the host steps, so each test must step often enough to
    /// play its whole script.
    /// </summary>
    private InputScript Script => InputSystem.Of(m_host).script;

    [Fact]
    public void APressAndReleaseOnTheAreaRaiseDownThenUpOnceEach()
    {
        TouchArea.Input += m_events.Add;
        Script.Press(0, PressX, PressY);
        m_host.Step();
        Assert.True(TouchArea.s_pressed);

        // The finger lifts at y 100, outside the area, and the press that began inside still ends
        // with one UP.
        Script.Move(0, 100f, 100f).Release(0);
        m_host.StepFrames(3);

        Assert.Equal([TouchArea.PressType.DOWN, TouchArea.PressType.UP], m_events);
        Assert.False(TouchArea.s_pressed);
    }

    [Fact]
    public void APressOutsideTheAreaRaisesNothing()
    {
        TouchArea.Input += m_events.Add;

        Script.Tap(PressX, 20f);
        m_host.StepFrames(2);

        Assert.Empty(m_events);
    }

    [Fact]
    public void WithoutListenersAPressStillSetsTheSharedPressState()
    {
        Script.Press(0, PressX, PressY);
        m_host.Step();
        Assert.True(TouchArea.s_pressed);

        // Sent by hand with no listener attached, which must not throw.
        TouchArea.SendInputEvent(TouchArea.PressType.UP);
        Script.Release(0);
        m_host.Step();
        Assert.False(TouchArea.s_pressed);
    }

    /// <summary>
    /// With the flag set, the first press gets its UP although the event system is off, and this
    /// uses the flag up, so the second press gives DOWN alone. Without it neither press gets an UP.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { TouchArea.PressType.DOWN, TouchArea.PressType.UP, TouchArea.PressType.DOWN })]
    [InlineData(false, new[] { TouchArea.PressType.DOWN, TouchArea.PressType.DOWN })]
    public void DuringAScreenTransitionTheFlagEndsOnePressReleasedUnheard(bool workInScreenTransition, TouchArea.PressType[] expected)
    {
        m_area.m_workInScreenTransition = workInScreenTransition;
        TouchArea.Input += m_events.Add;
        EventSystem events = EventSystem.current!;

        for (int press = 0; press < 2; press++)
        {
            events.enabled = true;
            Script.Press(0, PressX, PressY);
            m_host.Step();
            // Switching the event system off between press and release imitates a screen
            // transition: the release itself goes unheard.
            events.enabled = false;
            Script.Move(0, PressX, 20f).Release(0);
            m_host.StepFrames(2);
            if (press == 0)
            {
                // Only the round that began with the flag set has cleared the shared press state.
                Assert.Equal(!workInScreenTransition, TouchArea.s_pressed);
            }

            // Clears what an unheard release leaves behind, so the second round starts unpressed.
            TouchArea.s_pressed = false;
        }

        Assert.Equal(expected, m_events);
        Assert.False(m_area.m_workInScreenTransition);
    }

    /// <summary>
    /// An offset is divided by 1080 and multiplied by the factor: 60 / 1080 = 0.0555556, while 40
    /// stays in the dead zone. The base follows once the finger is more than 324 away, so a move of
    /// 540 reports 324 / 1080 = 0.3 and pulls the base to 1080 - 324 = 756. For (-400, -300),
    /// length 500, the offset shrinks by 0.648 to (-259.2, -194.4), which gives -0.24 and -0.18 and
    /// puts the base at (399.2, 854.4).
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 1f, null, null, PressX, PressY)]
    [InlineData(60f, 0f, 1f, 0.0555556f, 0f, PressX, PressY)]
    [InlineData(0f, -60f, 1f, 0f, -0.0555556f, PressX, PressY)]
    [InlineData(60f, 0f, 2f, 0.1111111f, 0f, PressX, PressY)]
    [InlineData(540f, 0f, 1f, 0.3f, 0f, 756f, PressY)]
    [InlineData(-400f, -300f, 1f, -0.24f, -0.18f, 399.2f, 854.4f)]
    public void TheJoystickReportsOutsideTheDeadZoneAndItsBaseTrailsAtTheFollowDistance(
        float dx, float dy, float factor, float? x, float? y, float baseX, float baseY)
    {
        var controlled = new Controlled();
        VirtualJoystick joystick = VirtualJoystick.Instance!;
        joystick.m_factor = factor;
        joystick.RegisterControllable(controlled);

        Script.Press(0, PressX, PressY).Move(0, PressX + dx, PressY + dy);
        // One frame plays the press and one the move, so at most one change is reported.
        m_host.StepFrames(2);

        AssertReported(x, y, controlled.Changes);
        Assert.Equal(baseX, joystick.m_initialMousePress.x, 0.01f);
        Assert.Equal(baseY, joystick.m_initialMousePress.y, 0.01f);
    }

    /// <summary>
    /// The same division by 1080 without the limit: 540 gives 0.5 where the joystick stops at 0.3,
    /// and the base stays at the press point.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, null, null)]
    [InlineData(60f, 0f, 0.0555556f, 0f)]
    [InlineData(540f, 0f, 0.5f, 0f)]
    public void TheOffsetControlReportsTheUnlimitedOffsetFromAFixedBase(float dx, float dy, float? x, float? y)
    {
        var controlled = new Controlled();
        OffsetControl control = OffsetControl.Instance!;
        control.RegisterControllable(controlled);

        Script.Press(0, PressX, PressY).Move(0, PressX + dx, PressY + dy);
        m_host.StepFrames(2);

        AssertReported(x, y, controlled.Changes);
        Assert.Equal(new Vector3(PressX, PressY, 0f), control.m_initialMousePress);
    }

    [Fact]
    public void OnceMovingTheOffsetIsReportedEveryFrameAlsoBackInsideTheDeadZoneUntilRelease()
    {
        var controlled = new Controlled();
        VirtualJoystick.Instance!.RegisterControllable(controlled);

        Script.Press(0, PressX, PressY).Move(0, PressX + 60f, PressY).Move(0, PressX, PressY).Wait(2).Release(0);
        m_host.StepFrames(8);

        // The first move brings start and a change of 60 / 1080. The move back and the two waiting
        // frames add three changes of zero, and the release brings stop.
        Assert.Equal(["start", "change", "change", "change", "change", "stop"], controlled.Calls);
        Assert.All(controlled.Changes.Skip(1), change => Assert.Equal(Vector2.zero, change));
    }

    [Fact]
    public void TheMarkerShowsAtTheBaseOnItsCanvasAndHidesWhenTheFingerLifts()
    {
        var marker = new GameObject("Marker", m_canvas.transform);
        marker.SetActive(false);
        VirtualJoystick joystick = VirtualJoystick.Instance!;
        joystick.m_canvas = m_canvas;
        joystick.RegisterUIVisuals(marker);
        joystick.RegisterControllable(new Controlled());

        Script.Press(0, 810f, 480f);
        m_host.Step();
        Assert.True(marker.activeSelf);
        Assert.Equal(new Vector3(270f, -480f, 0f), marker.transform.localPosition);

        Script.Move(0, 810f + 540f, 480f);
        m_host.Step();
        // The finger is now 540 from the base, so the base moves 540 - 324 = 216 after it and
        // takes the marker along.
        Assert.Equal(new Vector3(270f + 216f, -480f, 0f), marker.transform.localPosition);

        Script.Release(0);
        m_host.Step();
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void WithoutARegisteredObjectPressesAndDragsDoNothing()
    {
        var controlled = new Controlled();
        VirtualJoystick joystick = VirtualJoystick.Instance!;
        joystick.RegisterControllable(controlled);
        joystick.DeregisterControllble();
        OffsetControl.Instance!.RegisterControllable(controlled);
        OffsetControl.Instance.DeregisterControllble();

        // 300 is far beyond the dead zone, so only the missing registration can keep the controls
        // silent.
        Script.Drag(PressX, PressY, PressX + 300f, PressY, 3);
        m_host.StepFrames(6);

        Assert.Empty(controlled.Calls);
        Assert.False(joystick.m_mouseDown);
    }

    private static void AssertReported(float? x, float? y, List<Vector2> changes)
    {
        // A null x marks a case in the dead zone, where no report at all is expected, not a report
        // of zero.
        if (x is null)
        {
            Assert.Empty(changes);
            return;
        }

        Vector2 change = Assert.Single(changes);
        // The expected values are rounded to seven decimals, hence the tolerance.
        Assert.Equal(x.Value, change.x, 0.0001f);
        Assert.Equal(y!.Value, change.y, 0.0001f);
    }

    /// <summary>Records what a control tells it.</summary>
    private sealed class Controlled : IJoyControllable, IOffsetControllable
    {
        /// <summary>
        /// Holds the calls of both control interfaces in order, so start and stop can be checked
        /// against the changes between them.
        /// </summary>
        public List<string> Calls { get; } = [];

        public List<Vector2> Changes { get; } = [];

        public void ControlChanged(Vector2 offset)
        {
            Calls.Add("change");
            Changes.Add(offset);
        }

        public void ControlStart() => Calls.Add("start");

        public void ControlStop() => Calls.Add("stop");
    }
}
