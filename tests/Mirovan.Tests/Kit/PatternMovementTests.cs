/*
 * Checks single movements first, then patterns that play several movements in turn, and last the
 * drawer that shows their paths. Movement builds a component with default ends, Playing also
 * starts it, and Heights samples it frame by frame; MakePattern and Timeline do the same for
 * patterns. Time passes only when a test steps the host, so each expected value can be worked out
 * from the number of frames. The two halves meet in the overshoot: a movement reports the time
 * that ran past its end, and a pattern starts the next movement with it.
 */
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using VLGameplay;
using TYPE = VLGameplay.PatternMovement.TYPE;

namespace Mirovan.Tests.Kit;

/// <summary>Movements and patterns on frames of 1/8 s, so that run times add up exactly.</summary>
[Collection("GameHost")]
public sealed class PatternMovementTests : IDisposable
{
    /// <summary>
    /// A power of two, which a float holds without rounding, so many tests can compare with plain
    /// equality. One second is eight frames.
    /// </summary>
    private const float Frame = 0.125f;

    private readonly GameHost m_host = new(new GameHostOptions { FrameLength = Frame });

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Adds the component but does not play it. The configure action runs last, so what it sets
    /// replaces the default ends of (0, 0, 0) and (0, 10, 0).
    /// </summary>
    private static PatternMovement Movement(GameObject owner, TYPE type, float duration, Action<PatternMovement>? configure = null)
    {
        PatternMovement movement = owner.AddComponent<PatternMovement>();
        movement.m_type = type;
        movement.m_duration = duration;
        movement.m_initial = Vector3.zero;
        movement.m_end = new Vector3(0f, 10f, 0f);
        configure?.Invoke(movement);
        return movement;
    }

    /// <summary>A position movement from (0, 0, 0) to (0, 10, 0), played between frames.</summary>
    private PatternMovement Playing(float duration, Action<PatternMovement>? configure = null, List<float>? overshoots = null)
    {
        PatternMovement movement = Movement(new GameObject("Mover"), TYPE.POSITION, duration, configure);
        // Gets the component's first frame out of the way, so that the first step after Play moves
        // it by one full frame.
        m_host.Step();
        // The arguments are the end callback, the time offset in seconds and the speed.
        movement.Play(overshoots is null ? null : overshoots.Add, 0f, 1f);
        return movement;
    }

    /// <summary>The height after each of <paramref name="frames"/> frames.</summary>
    private List<float> Heights(PatternMovement movement, int frames)
    {
        var heights = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            // Steps before reading, so entry 0 is the height one frame after Play and entry i the
            // height after i + 1 frames.
            m_host.Step();
            heights.Add(movement.transform.localPosition.y);
        }

        return heights;
    }


    [Fact]
    public void ALinearMoveIsHalfWayAtHalfTimeAndReportsItsOvershootAtTheEnd()
    {
        var overshoots = new List<float>();
        PatternMovement movement = Playing(2f, overshoots: overshoots);

        m_host.RunFor(1f);
        Assert.Equal(new Vector3(0f, 5f, 0f), movement.transform.localPosition);
        Assert.Empty(overshoots);

        m_host.RunFor(1f);
        Assert.Equal(new Vector3(0f, 10f, 0f), movement.transform.localPosition);
        // Sixteen frames make exactly 2 s, so nothing ran over. The later second checks that the
        // callback does not come again while the object rests.
        Assert.Equal([0f], overshoots);
        Assert.False(movement.IsPlaying);

        m_host.RunFor(1f);
        Assert.Equal(new Vector3(0f, 10f, 0f), movement.transform.localPosition);
        Assert.Single(overshoots);
    }

    [Fact]
    public void TheSpeedScalesTimeAndTheOvershootIsWhatRanPastTheEnd()
    {
        var overshoots = new List<float>();
        PatternMovement movement = Movement(new GameObject("Mover"), TYPE.POSITION, 0.3f);
        m_host.Step();
        // At speed 2 a frame adds 0.25 s. The first gives 0.25 / 0.3 of 10 = 8.3333; the second
        // reaches 0.5 s, so the height stops at 10 and 0.2 s are left over. The overshoot is in
        // movement time, after the speed is applied.
        movement.Play(overshoots.Add, 0f, 2f);

        Assert.Equal([8.3333f, 10f], Heights(movement, 2).Select(h => MathF.Round(h, 4)));
        Assert.Equal(0.2f, Assert.Single(overshoots), 4);
    }

    /// <summary>
    /// The loop count is the number of repeats after the first run, so 2 means three runs of four
    /// frames. The frame that ends a run still shows its end pose; the next run first shows one
    /// frame later.
    /// </summary>
    public static TheoryData<int, bool, bool, float[]> Runs => new()
    {
        // One run of 0.5 s sampled every 1/8 s, then it rests at its end.
        { 0, false, false, [2.5f, 5f, 7.5f, 10f, 10f, 10f] },
        { 0, false, true, [7.5f, 5f, 2.5f, 0f, 0f, 0f] },

        // Repeats restart from the start; ping-pong runs every other repeat back.
        { 1, false, false, [2.5f, 5f, 7.5f, 10f, 2.5f, 5f, 7.5f, 10f, 10f] },
        { 2, true, false, [2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f, 5f, 7.5f, 10f, 10f] },
        { 1, true, true, [7.5f, 5f, 2.5f, 0f, 2.5f, 5f, 7.5f, 10f, 10f] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void RunsRepeatAndPingPong(int loops, bool pingpong, bool reversed, float[] heights)
    {
        // The flags are set through configure because they have to be in place before Play starts
        // the run.
        PatternMovement movement = Playing(0.5f, m =>
        {
            m.m_loops = loops;
            m.m_pingpong = pingpong;
            m.m_reversed = reversed;
        });

        Assert.Equal(heights, Heights(movement, heights.Length));
    }

    [Fact]
    public void PlayingBackwardsRunsTheOtherWayThanSet()
    {
        PatternMovement movement = Movement(new GameObject("Mover"), TYPE.POSITION, 0.5f, m => m.m_reversed = true);
        m_host.Step();

        // The movement is already reversed, so playing it backwards cancels that out and it climbs
        // from the start.
        movement.PlayBackwards(null, 0f, 1f);

        Assert.Equal([2.5f, 5f, 7.5f, 10f], Heights(movement, 4));
    }

    [Fact]
    public void ANegativeLoopCountRepeatsUntilStopped()
    {
        var overshoots = new List<float>();
        PatternMovement movement = Playing(0.25f, m => m.m_loops = -1, overshoots);

        // This is 120 runs of 0.25 s without one callback: the callback belongs to the end of the
        // whole play, not to each repeat.
        m_host.RunFor(30f);
        Assert.True(movement.IsPlaying);
        Assert.Empty(overshoots);

        movement.Stop(false);
        // One more frame shows that the movement does not take itself up again after the stop.
        m_host.Step();
        Assert.False(movement.IsPlaying);
    }

    [Fact]
    public void APhaseStartsPartWayAndWrapsToTheStartForItsLastPart()
    {
        var overshoots = new List<float>();
        // The initial time is in seconds, so 0.5 of a 2 s run is a quarter of the way. The play
        // still lasts its full 2 s: 1.5 s to the end, then the first 0.5 s of the path.
        PatternMovement movement = Playing(2f, m => m.m_initialTime = 0.5f, overshoots);

        List<float> heights = Heights(movement, 16);

        // A quarter of the way plus one frame; the end after 1.5 s; then back from the start for the last 0.5 s.
        Assert.Equal(3.125f, heights[0]);
        Assert.Equal(10f, heights[11]);
        Assert.Equal([0.625f, 1.25f, 1.875f, 2.5f], heights[12..16]);
        Assert.Equal([0f], overshoots);
    }

    [Fact]
    public void ATimeOffsetStartsTheRunLater()
    {
        PatternMovement movement = Movement(new GameObject("Mover"), TYPE.POSITION, 2f);
        m_host.Step();

        // An offset of 1 s plus one frame is 1.125 s of 2 s, which gives a height of 5.625.
        movement.Play(null, 1f, 1f);

        Assert.Equal([5.625f], Heights(movement, 1));
    }

    /// <summary>
    /// Each row gives the kind, both ends, the part of the transform to read and its value half
    /// way. Half of a 90 degree turn points forward between the x and z axes, hence the two square
    /// roots. A delay must leave the position alone, whatever its ends say.
    /// </summary>
    public static TheoryData<TYPE, Vector3, Vector3, Func<Transform, Vector3>, Vector3> Kinds => new()
    {
        { TYPE.POSITION, new Vector3(2f, 0f, 0f), new Vector3(4f, 8f, 0f), t => t.localPosition, new Vector3(3f, 4f, 0f) },
        { TYPE.SCALE, Vector3.one, new Vector3(3f, 1f, 5f), t => t.localScale, new Vector3(2f, 1f, 3f) },
        { TYPE.ROTATION, Vector3.zero, new Vector3(0f, 90f, 0f), t => t.localRotation * Vector3.forward, new Vector3(MathF.Sqrt(0.5f), 0f, MathF.Sqrt(0.5f)) },
        { TYPE.DELAY, Vector3.zero, new Vector3(9f, 9f, 9f), t => t.localPosition, new Vector3(7f, 7f, 7f) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindChangesItsOwnPartOfTheObject(TYPE type, Vector3 start, Vector3 end, Func<Transform, Vector3> read, Vector3 halfWay)
    {
        var mover = new GameObject("Mover");
        // A place that is neither the start nor the end of the delay row, so a delay that moved
        // the object would show.
        mover.transform.localPosition = new Vector3(7f, 7f, 7f);
        PatternMovement movement = Movement(mover, type, 1f, m =>
        {
            m.m_initial = start;
            m.m_end = end;
        });
        m_host.Step();

        movement.Play(null, 0f, 1f);
        m_host.RunFor(0.5f);

        Vector3 value = read(mover.transform);
        // Compared by distance because a rotation goes through sines and roots, which do not come
        // out exact.
        Assert.True(Vector3.Distance(halfWay, value) < 1e-4f, $"expected {halfWay}, got {value}");
    }

    [Fact]
    public void TheCurveShapesTheRunAndItsFactorIsHeldWithinTheEnds()
    {
        PatternMovement movement = Playing(1f, m =>
        {
            // The samples fall on the keys, where the curve has the key's own value. The factors
            // -1 and 2 are held to 0 and 1, giving heights 0 and 10, and the last key leaves the
            // object at half height after the run.
            m.m_curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, -1f), new Keyframe(0.5f, 2f), new Keyframe(1f, 0.5f));
            m.m_curve.SmoothTangents(0);
        });

        m_host.RunFor(0.25f);
        Assert.Equal(0f, movement.transform.localPosition.y);
        m_host.RunFor(0.25f);
        Assert.Equal(10f, movement.transform.localPosition.y);
        m_host.RunFor(0.5f);
        Assert.Equal(5f, movement.transform.localPosition.y, 4);
    }

    [Fact]
    public void AMovementCanMoveAnotherObject()
    {
        var target = new GameObject("Target");
        PatternMovement movement = Playing(0.5f, m => m.SetMovementTarget(target.transform));

        m_host.RunFor(0.25f);

        Assert.Equal(5f, target.transform.localPosition.y);
        // The object that carries the component has to stay where it was.
        Assert.Equal(Vector3.zero, movement.transform.localPosition);
    }

    [Theory]
    [InlineData(TYPE.POSITION, 0f)]
    [InlineData(TYPE.DELAY, 5f)]
    public void StoppingWithAResetPutsTheObjectAtTheStart(TYPE type, float height)
    {
        PatternMovement movement = Playing(1f, m => m.m_type = type);
        // Needed for the delay row, since a delay would otherwise leave the height at 0 and a
        // wrong reset could not be seen. The position row also stands at 5 after half its run, so
        // both rows stop from the same height.
        movement.transform.localPosition = new Vector3(0f, 5f, 0f);
        m_host.RunFor(0.5f);

        movement.Stop(true);

        Assert.Equal(height, movement.transform.localPosition.y);
        Assert.Equal((false, 0f), (movement.IsPlaying, movement.m_timer));
    }

    [Fact]
    public void PausingHoldsThePoseAndPlayingAgainStartsOver()
    {
        PatternMovement movement = Playing(1f);
        m_host.RunFor(0.5f);

        movement.Pause();
        m_host.RunFor(0.5f);
        Assert.Equal(5f, movement.transform.localPosition.y);

        movement.Play(null, 0f, 1f);
        // A play that went on from the pause would give 6.25; 1.25 is the first frame of a new
        // run.
        Assert.Equal([1.25f], Heights(movement, 1));
    }

    [Fact]
    public void ASplineMovementFollowsThePathTurnsAlongItAndResetsToItsStart()
    {
        Spline spline = new GameObject("Path").AddComponent<Spline>();
        // Seven points make two cubic curves that share the corner at (0, 0, 3). The points lie
        // evenly on straight lines, so each curve is run through at a steady speed.
        spline.m_points = [new(0f, 0f, 0f), new(0f, 0f, 1f), new(0f, 0f, 2f), new(0f, 0f, 3f), new(1f, 0f, 3f), new(2f, 0f, 3f), new(3f, 0f, 3f)];
        spline.m_modes = [Spline.BezierControlPointMode.Free, Spline.BezierControlPointMode.Free, Spline.BezierControlPointMode.Free];
        var rider = new GameObject("Rider", new GameObject("Parent").transform);
        // The raised parent shows that the path is written to the local position: setting the
        // world position would give a local height of -5.
        rider.transform.parent!.position = new Vector3(0f, 5f, 0f);
        PatternMovement movement = Playing(1f, m =>
        {
            m.m_type = TYPE.SPLINE;
            m.m_spline = spline;
            m.m_orientateToSplineDirection = true;
            m.SetMovementTarget(rider.transform);
        });

        // A quarter of the run is half of the first curve, so z is 1.5. At three quarters the
        // rider is half way along the second curve and has turned to face right.
        m_host.RunFor(0.25f);
        Assert.Equal(new Vector3(0f, 0f, 1.5f), rider.transform.localPosition);
        Assert.True(Vector3.Distance(Vector3.forward, rider.transform.forward) < 1e-4f);

        m_host.RunFor(0.5f);
        Assert.Equal(new Vector3(1.5f, 0f, 3f), rider.transform.localPosition);
        Assert.True(Vector3.Distance(Vector3.right, rider.transform.forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.up, rider.transform.up) < 1e-4f);

        movement.Stop(true);
        // No rotation is also the direction in which the path starts, along the z axis.
        Assert.Equal((Vector3.zero, Quaternion.identity), (rider.transform.localPosition, rider.transform.localRotation));
    }

    [Fact]
    public void AReversedSplineMovementRunsFromTheEnd()
    {
        Spline spline = new GameObject("Path").AddComponent<Spline>();
        spline.Reset();
        PatternMovement movement = Playing(1f, m =>
        {
            m.m_type = TYPE.SPLINE;
            m.m_spline = spline;
            m.m_reversed = true;
        });

        // A reversed run has three quarters of the path left before it at this point, counted from
        // the path's start.
        m_host.RunFor(0.25f);

        Assert.Equal(new Vector3(3.25f, 0f, 0f), movement.transform.localPosition);
    }

    [Fact]
    public void ASplineMovementWithoutASplineOnlyTakesItsTime()
    {
        var overshoots = new List<float>();
        PatternMovement movement = Playing(0.5f, m => m.m_type = TYPE.SPLINE, overshoots);

        m_host.RunFor(1f);

        Assert.Equal(Vector3.zero, movement.transform.localPosition);
        // The callback still comes, so whatever waits for the end of this movement can go on. The
        // log line appears once, not in each of the eight frames.
        Assert.Single(overshoots);
        Assert.Single(m_host.LogLines, line => line.Message.Contains("follows a spline but has none", StringComparison.Ordinal));
    }

    [Fact]
    public void AMovementSetToPlayAtStartPlaysOnItsFirstFrameWithItsOffset()
    {
        // Built with Movement because Playing would step the host and call Play itself.
        PatternMovement movement = Movement(new GameObject("Mover"), TYPE.POSITION, 1f, m =>
        {
            m.m_playAtStart = true;
            m.m_timeOffset = 0.25f;
        });

        // The offset counts in the first frame already: 0.25 + 0.125 s gives 3.75.
        Assert.Equal([3.75f, 5f], Heights(movement, 2));
    }

    [Fact]
    public void EditingHelpersGrabAndShiftTheValues()
    {
        var mover = new GameObject("Mover");
        PatternMovement movement = Movement(mover, TYPE.SCALE, 1f);
        mover.transform.localScale = new Vector3(2f, 2f, 2f);
        movement.GrabScaleInitial();
        mover.transform.localEulerAngles = new Vector3(0f, 45f, 0f);
        movement.GrabRotationEnd();
        // The offset is added to both ends: the start goes from (2, 2, 2) to (3, 2, 2) and the end
        // from (0, 45, 0) to (1, 45, 0).
        movement.ApplyOffset(new Vector3(1f, 0f, 0f));

        Assert.Equal(new Vector3(3f, 2f, 2f), movement.GetStart());
        // Adds the offset's 1 to the 45 degrees in a single check, with a tolerance because the
        // angles are read back from a rotation.
        Assert.Equal(46f, movement.GetEnd().x + movement.GetEnd().y, 3);
    }

    /// <summary>Which movement of the pattern plays in each frame, and whether backwards ("b").</summary>
    private List<string> Timeline(Pattern pattern, int frames)
    {
        var timeline = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            m_host.Step();
            // Finds only the first movement that plays, so the timeline would not show a second
            // one running beside it.
            int playing = Array.FindIndex(pattern.m_movements, m => m.IsPlaying);
            timeline.Add(playing < 0 ? "-" : playing + (pattern.m_movements[playing].m_internalReversed ? "b" : string.Empty));
        }

        return timeline;
    }

    private static Pattern MakePattern(float[] durations, Action<Pattern>? configure = null)
    {
        var owner = new GameObject("Pattern");
        // The object stays inactive while it is put together, so that the pattern wakes with its
        // movements and settings complete.
        owner.SetActive(false);
        Pattern pattern = owner.AddComponent<Pattern>();
        foreach (float duration in durations)
        {
            Movement(owner, TYPE.DELAY, duration, m =>
            {
                // These three settings would upset the order of a pattern. They are set on
                // purpose, and the pattern has to clear them when it takes the movements over.
                m.m_loops = 3;
                m.m_playAtStart = true;
                m.m_pingpong = true;
            });
        }

        configure?.Invoke(pattern);
        owner.SetActive(true);
        return pattern;
    }

    [Theory]
    [InlineData(false, "0,1,1,2,2,0,0,1,1,2,2,0")]
    [InlineData(true, "0,1,1,2,2,2b,2b,1b,1b,0b,0b,0,0,1,1")]
    public void APatternPlaysItsMovementsInTurnForwardsOrPingPong(bool pingpong, string order)
    {
        Pattern pattern = MakePattern([0.25f, 0.25f, 0.25f], p => p.m_pingpong = pingpong);

        Assert.Equal(order.Split(','), Timeline(pattern, order.Split(',').Length));
        Assert.All(pattern.m_movements, m => Assert.Equal((0, false, false), (m.Loops, m.PlayAtStart, m.m_pingpong)));
    }

    [Fact]
    public void MovementsJoinWithoutLosingTheTimeThatRanOver()
    {
        Pattern pattern = MakePattern([0.3f, 0.3f]);

        // 0.3 s movements on 1/8 s frames: each hands its overshoot to the next, so the switch points drift, and after
        // 1.25 s four movements (1.2 s) are done and the fifth is 0.05 s in.
        Assert.Equal("0,0,1,1,0,0,0,1,1,0", string.Join(',', Timeline(pattern, 10)));
        // The fifth play is index 0 again, as the pattern wraps round. The first switch comes in
        // frame 3, where movement 1 starts at 0.375 - 0.3 = 0.075 s.
        Assert.Equal(0, pattern.m_current);
        Assert.Equal(0.05f, pattern.m_movements[0].m_timer, 4);
    }

    [Fact]
    public void ACarriedTimeLongerThanAMovementSkipsIt()
    {
        Pattern pattern = MakePattern([0.5f, 1f, 0.5f], p =>
        {
            // Keeps the step below from starting the pattern before the test does.
            p.m_playOnStart = false;
            p.m_timeOffset = 0.75f;
        });
        m_host.Step();

        pattern.PlayPattern();

        // Checked right after the call, without a frame: 0.75 s uses up the 0.5 s of movement 0
        // and leaves 0.25 s for movement 1.
        Assert.Equal(1, pattern.m_current);
        Assert.Equal(0.25f, pattern.m_movements[1].m_timer);
        Assert.False(pattern.m_movements[0].IsPlaying);
    }

    [Fact]
    public void APatternOfMovementsWithoutTimeStopsAndAnEmptyOneDoesNothing()
    {
        // A pattern starts over after its last movement, so with no time in any of them it would
        // hand the turn on without end. It has to stop and log a warning instead.
        Pattern zero = MakePattern([0f, 0f]);
        Pattern empty = MakePattern([]);

        Assert.Equal(["-", "-"], Timeline(zero, 2));
        Assert.True(m_host.Logged(LogLevel.Warning, "has no movement that takes time"));

        empty.PlayPattern();
        empty.StopPattern();
        // An index of -1 means that no movement is current.
        Assert.Equal(-1, empty.m_current);
    }

    [Fact]
    public void MovementsWithoutTimeAreSkippedBetweenOthers()
    {
        Pattern pattern = MakePattern([0.25f, 0f, 0.25f]);

        // Movement 1 uses up no time, so the turn passes over it within one frame and it never
        // shows up in the timeline.
        Assert.Equal("0,2,2,0,0,2", string.Join(',', Timeline(pattern, 6)));
    }

    [Fact]
    public void StoppingAPatternStopsItsCurrentMovementWhereItStands()
    {
        Pattern pattern = MakePattern([1f]);
        // Changed before the first frame, so the run moves the object from 0 towards 10 and is at
        // 5 after half a second.
        pattern.m_movements[0].m_type = TYPE.POSITION;
        m_host.RunFor(0.5f);

        pattern.StopPattern();
        m_host.RunFor(1f);

        Assert.False(pattern.m_movements[0].IsPlaying);
        // A stopped pattern does not put the object back to the start, and the extra second does
        // not move it on.
        Assert.Equal(new Vector3(0f, 5f, 0f), pattern.transform.localPosition);
    }

    [Fact]
    public void MovementsAddedAfterThePatternStillJoinIt()
    {
        var owner = new GameObject("Pattern");
        // The object is active here, unlike in MakePattern, so the pattern is already awake when
        // the movements arrive. It must still list them, in the order they were added.
        Pattern pattern = owner.AddComponent<Pattern>();
        pattern.m_playOnStart = false;
        PatternMovement first = Movement(owner, TYPE.DELAY, 1f);
        PatternMovement second = Movement(owner, TYPE.DELAY, 1f);

        Assert.Equal([first, second], pattern.m_movements);
    }

    [Fact]
    public void TheDrawerDrawsTheStraightPathOfEachPositionMovement()
    {
        var owner = new GameObject("Pattern");
        owner.SetActive(false);
        Movement(owner, TYPE.POSITION, 1f, m => m.m_end = new Vector3(1f, 2f, 3f));
        // A scale movement has no path, so it gets no line and only two are expected.
        Movement(owner, TYPE.SCALE, 1f);
        Movement(owner, TYPE.POSITION, 1f, m => m.m_initial = new Vector3(5f, 0f, 0f));
        PatternDrawer drawer = owner.AddComponent<PatternDrawer>();
        var width = AnimationCurve.Constant(0f, 1f, 0.2f);
        drawer.m_lineCurve = width;
        owner.SetActive(true);

        // The lines are looked for after one frame with the object active and the drawer's curve
        // already set.
        m_host.Step();

        LineRenderer[] lines = owner.GetComponentsInChildren<LineRenderer>();
        Assert.Equal(2, lines.Length);
        Assert.All(lines, line => Assert.Equal((SplineDrawer.LINE_OBJECT_NAME, 2, width), (line.gameObject.name, line.positionCount, line.widthCurve)));
        Assert.Equal((Vector3.zero, new Vector3(1f, 2f, 3f)), (lines[0].GetPosition(0), lines[0].GetPosition(1)));
        // The third movement changes only its start, so its line ends at the helper's default of
        // (0, 10, 0).
        Assert.Equal((new Vector3(5f, 0f, 0f), new Vector3(0f, 10f, 0f)), (lines[1].GetPosition(0), lines[1].GetPosition(1)));
    }
}
