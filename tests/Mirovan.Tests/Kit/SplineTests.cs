/*
 * Tests the Spline, a chain of cubic Bezier curves, and the two components that use it:
 * SplineDrawer, which samples it into a line, and SplinePlacer, which sets copies along it.
 * Neighbouring curves share an anchor, so points 0, 3 and 6 are anchors and those between are
 * handles. MakeSpline prepares a spline while its object is inactive and then activates it, at
 * which point the curves' length shares are worked out. Most tests then edit points or modes and
 * compare positions, while the drawer and placer tests also step the host, because those
 * components do their work in a frame.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using VLGameplay;
using Mode = VLGameplay.Spline.BezierControlPointMode;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class SplineTests : IDisposable
{
    /// <summary>
    /// Distance allowed between expected and computed points, as float arithmetic on the curves is
    /// not exact.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose() => m_host.Dispose();

    /// <summary>A straight path along x: anchors at 0, 3 and 4, the handles a third of the way between them.</summary>
    private static readonly Vector3[] s_longThenShort =
    [
        new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f),
        new(3f + (1f / 3f), 0f, 0f), new(3f + (2f / 3f), 0f, 0f), new(4f, 0f, 0f),
    ];

    /// <summary>Seven points 0..6 along x with free end anchors and the given mode on the middle anchor.</summary>
    private static Vector3[] Row7 => [.. Enumerable.Range(0, 7).Select(i => new Vector3(i, 0f, 0f))];

    /// <summary>
    /// Without points the spline takes its own default curve through Reset. Otherwise it gets a
    /// copy of the points and one mode for each anchor, (points / 3) + 1, so 7 points need 3 modes.
    /// </summary>
    private Spline MakeSpline(Vector3[]? points = null, Mode[]? modes = null, Action<Spline>? configure = null)
    {
        var gameObject = new GameObject("Spline");
        gameObject.SetActive(false);
        Spline spline = gameObject.AddComponent<Spline>();
        if (points is null)
        {
            spline.Reset();
        }
        else
        {
            spline.m_points = [.. points];
            spline.m_modes = modes ?? [.. Enumerable.Repeat(Mode.Free, (points.Length / 3) + 1)];
        }

        // Runs before activation, so that options such as distributed evaluation already hold when
        // the spline sets itself up.
        configure?.Invoke(spline);
        gameObject.SetActive(true);
        return spline;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");


    /// <summary>
    /// The default points lie at 1, 2, 3 and 4 on x, so x = 1 + 3t and the middle is 2.5. A range
    /// given backwards, from 1 to 0.5, still has the positive length 1.5.
    /// </summary>
    [Fact]
    public void TheDefaultCurveRunsStraightFromOneToFour()
    {
        Spline spline = MakeSpline();

        Assert.Equal((4, 1), (spline.ControlPointCount, spline.CurveCount));
        Near(new Vector3(2.5f, 0f, 0f), spline.GetPoint(0.5f));
        Assert.Equal(3f, spline.GetLengthApproximately(0f, 1f, 100f), 3);
        Assert.Equal(1.5f, spline.GetLengthApproximately(1f, 0.5f, 100f), 3);
        Assert.Equal(0f, spline.GetLengthApproximately(0.4f, 0.4f, 100f));
    }

    /// <summary>
    /// The count is (points - 1) / 3 in whole numbers, since each curve after the first reuses the
    /// anchor before it. Six points therefore make one curve with two points left over.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(10, 3)]
    public void TheCurveCountIsWholeCurvesOfThreePoints(int points, int curves)
    {
        Spline spline = MakeSpline([.. Enumerable.Range(0, points).Select(i => new Vector3(i, 0f, 0f))]);

        Assert.Equal(curves, spline.CurveCount);
    }

    /// <summary>
    /// At t = 0.25 the weights of the last three points are 0.421875, 0.140625 and 0.015625, so x =
    /// 0.140625 + 0.015625 = 0.15625 and y = 0.421875 + 0.140625 = 0.5625. Parameters outside 0 to
    /// 1 are held at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.75f)]
    [InlineData(0.25f, 0.15625f, 0.5625f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(-3f, 0f, 0f)]
    [InlineData(7f, 1f, 0f)]
    public void ACubicCurveFollowsItsBernsteinWeightsAndHoldsAtTheEnds(float t, float x, float y)
    {
        Spline spline = MakeSpline([new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(1f, 0f, 0f)]);

        Near(new Vector3(x, y, 0f), spline.GetPoint(t));
    }

    /// <summary>
    /// At t = 0 the derivative is 3 times the first leg, (0, 3). At 0.5 the upward and downward
    /// legs cancel and leave 3 * 0.5 * (1, 0) = (1.5, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f)]
    [InlineData(0.5f, 1.5f, 0f)]
    [InlineData(1f, 0f, -3f)]
    public void TheVelocityIsTheCurvesFirstDerivative(float t, float x, float y)
    {
        Spline spline = MakeSpline([new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(1f, 0f, 0f)]);

        Near(new Vector3(x, y, 0f), spline.GetVelocity(t));
    }

    /// <summary>
    /// The curves are 3 and 1 long. Undistributed, each gets half of the parameter, so 0.5 is
    /// already the joint at x = 3. Distributed, the first gets 0.75, so 0.375 is its middle at 1.5
    /// and 0.875 is the middle of the second at 3.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 3f)]
    [InlineData(true, 0.75f, 3f)]
    [InlineData(false, 0.25f, 1.5f)]
    [InlineData(true, 0.375f, 1.5f)]
    [InlineData(true, 0.875f, 3.5f)]
    [InlineData(true, 1f, 4f)]
    public void DistributedEvaluationSharesTheParameterByLength(bool distributed, float t, float x)
    {
        Spline spline = MakeSpline(s_longThenShort, configure: s => s.m_distributedEvaluation = distributed);

        // The shares are worked out on activation even when distributed evaluation is off.
        Assert.Equal(0.75f, spline.m_segmentDistribution[0], 3);
        Near(new Vector3(x, 0f, 0f), spline.GetPoint(t), 1e-3f);
    }

    /// <summary>
    /// Equal steps hold inside each curve as well because its handles sit at thirds, which makes
    /// position linear in the parameter; sharing by length evens out whole curves, not the speed
    /// within one.
    /// </summary>
    [Fact]
    public void EqualDistributedStepsCoverEqualLengthsOfPath()
    {
        Spline spline = MakeSpline(s_longThenShort, configure: s => s.m_distributedEvaluation = true);

        for (int i = 0; i <= 20; i++)
        {
            Assert.Equal(4f * i / 20f, spline.GetPoint(i / 20f).x, 2);
        }
    }

    [Fact]
    public void SharesStayUntilTheyAreWorkedOutAgainUnlessTheCurveCountChanges()
    {
        Spline spline = MakeSpline(s_longThenShort, configure: s => s.m_distributedEvaluation = true);

        // The first curve shrinks to a third of the path, but the old shares still rule.
        spline.m_points[1] = new Vector3(0.2f, 0f, 0f);
        // Writes to m_points directly and so goes round SetControlPoint, which would move handles
        // along with an anchor.
        spline.m_points[2] = new Vector3(0.4f, 0f, 0f);
        spline.m_points[3] = new Vector3(0.6f, 0f, 0f);
        Assert.Equal(0.75f, spline.m_segmentDistribution[0], 3);

        // The first curve is now 0.6 long out of 4, a share of 0.15.
        spline.CalculateDistribution();
        Assert.InRange(spline.m_segmentDistribution[0], 0.1f, 0.2f);

        spline.AddPointAtIndex(2);
        Assert.Equal(3, spline.CurveCount);
        // Called for its effect: once a point is evaluated, there must be one share for each of
        // the three curves, with no call to CalculateDistribution.
        spline.GetPoint(0.5f);
        Assert.Equal(3, spline.m_segmentDistribution.Length);
        Assert.Equal(1f, spline.m_segmentDistribution.Sum(), 3);
    }

    /// <summary>
    /// Dividing each length by a total of 0 would give NaN shares and NaN points, so the two curves
    /// get a half each.
    /// </summary>
    [Fact]
    public void APathOfNoLengthIsSharedEvenly()
    {
        Spline spline = MakeSpline([.. Enumerable.Repeat(new Vector3(2f, 2f, 2f), 7)], configure: s => s.m_distributedEvaluation = true);

        Assert.Equal([0.5f, 0.5f], spline.m_segmentDistribution);
        Near(new Vector3(2f, 2f, 2f), spline.GetPoint(0.3f));
    }

    /// <summary>
    /// Handles 2 and 4 belong to anchor 3 and move by the same offset, while 1 and 5 belong to the
    /// end anchors and stay.
    /// </summary>
    [Fact]
    public void MovingAnAnchorCarriesItsHandles()
    {
        Spline spline = MakeSpline(Row7);

        spline.SetControlPoint(3, new Vector3(3f, 1f, 0f));

        Assert.Equal([new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 1f, 0f), new(3f, 1f, 0f), new(4f, 1f, 0f), new(5f, 0f, 0f), new(6f, 0f, 0f)], spline.m_points);
    }

    /// <summary>
    /// Each row holds the middle anchor's mode, the handle to move, its target, the opposite handle
    /// and where that one should end up.
    /// </summary>
    public static TheoryData<Mode, int, Vector3, int, Vector3> HandleModes => new()
    {
        // A free handle leaves its partner alone.
        { Mode.Free, 2, new Vector3(2f, 1f, 0f), 4, new Vector3(5f, 0f, 0f) },

        // Mirrored: the partner is the moved handle reflected through the anchor, whichever side moves.
        { Mode.Mirrored, 2, new Vector3(2f, 1f, 0f), 4, new Vector3(4f, -1f, 0f) },
        { Mode.Mirrored, 4, new Vector3(3f, 2f, 0f), 2, new Vector3(3f, -2f, 0f) },

        // Aligned: the partner turns opposite the moved handle but keeps its own distance (2) from the anchor.
        { Mode.Aligned, 2, new Vector3(2f, 1f, 0f), 4, new Vector3(3f + MathF.Sqrt(2f), -MathF.Sqrt(2f), 0f) },
        { Mode.Aligned, 4, new Vector3(3f, 5f, 0f), 2, new Vector3(3f, -1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(HandleModes))]
    public void TheAnchorsModeKeepsTheOppositeHandle(Mode mode, int moved, Vector3 to, int partner, Vector3 expected)
    {
        Vector3[] points = Row7;
        // Puts handle 4 two units from the anchor while handle 2 is one unit away. With equal
        // distances, Mirrored and Aligned could give the same answer.
        points[4] = new Vector3(5f, 0f, 0f);
        Spline spline = MakeSpline(points, [Mode.Free, mode, Mode.Free]);

        spline.SetControlPoint(moved, to);

        Near(to, spline.m_points[moved]);
        Near(expected, spline.m_points[partner]);
    }

    [Fact]
    public void SettingAModeBringsTheHandlesIntoLine()
    {
        Vector3[] points = Row7;
        points[4] = new Vector3(3f, 2f, 0f);
        Spline spline = MakeSpline(points);

        // Setting the mode through the anchor keeps the handle before it, at (2, 0, 0), and moves
        // the one after it to the reflection (4, 0, 0). Points 2, 3 and 4 share one mode, so it
        // can be read through any of them.
        spline.SetControlPointMode(3, Mode.Mirrored);

        Assert.Equal(Mode.Mirrored, spline.GetControlPointMode(2));
        Assert.Equal(Mode.Mirrored, spline.GetControlPointMode(4));
        Near(new Vector3(4f, 0f, 0f), spline.m_points[4]);
    }

    /// <summary>
    /// On an open path handles 1 and 5 have no partner across their end anchor, so even Mirrored
    /// moves nothing else.
    /// </summary>
    [Fact]
    public void TheEndAnchorsOfAnOpenPathAreNotEnforced()
    {
        Spline spline = MakeSpline(Row7, [Mode.Mirrored, Mode.Free, Mode.Mirrored]);

        spline.SetControlPoint(1, new Vector3(1f, 3f, 0f));
        spline.SetControlPoint(5, new Vector3(5f, 3f, 0f));

        Assert.Equal([new(0f, 0f, 0f), new(1f, 3f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f), new(5f, 3f, 0f), new(6f, 0f, 0f)], spline.m_points);
    }

    [Fact]
    public void ClosingThePathJoinsItsEndsAndTheirModes()
    {
        Spline spline = MakeSpline(Row7, [Mode.Mirrored, Mode.Free, Mode.Free]);

        // Closing moves the last point onto the first and copies the first anchor's mode to the
        // last, so the start of the path decides.
        spline.Loop = true;

        Assert.Equal(spline.m_points[0], spline.m_points[^1]);
        Assert.Equal(Mode.Mirrored, spline.GetControlPointMode(6));

        // Moving the first anchor moves the last one and the handles on both sides of the seam, which is
        // mirrored across the wrap: handle 1 becomes the reflection of handle 5 through anchor 0.
        spline.SetControlPoint(0, new Vector3(0f, 1f, 0f));
        Assert.Equal(new Vector3(0f, 1f, 0f), spline.m_points[6]);
        Assert.Equal(new Vector3(5f, 1f, 0f), spline.m_points[5]);
        Assert.Equal(new Vector3(-5f, 1f, 0f), spline.m_points[1]);

        // Checks the seam from both sides: a move of handle 5 sets handle 1, and the next move of
        // handle 1 sets handle 5, each reflected through (0, 1, 0).
        spline.SetControlPoint(5, new Vector3(-1f, 1f, 0f));
        Near(new Vector3(1f, 1f, 0f), spline.m_points[1]);
        spline.SetControlPoint(1, new Vector3(0f, 3f, 0f));
        Near(new Vector3(0f, -1f, 0f), spline.m_points[5]);

        // The two ends share one mode.
        spline.SetControlPointMode(6, Mode.Aligned);
        Assert.Equal(Mode.Aligned, spline.GetControlPointMode(0));
        spline.SetControlPointMode(1, Mode.Free);
        Assert.Equal(Mode.Free, spline.GetControlPointMode(5));
    }

    [Fact]
    public void AWorldSpaceSplineAnswersAndTakesWorldPositionsButStoresItsOwn()
    {
        Spline spline = MakeSpline(configure: s => s.m_isInWorldSpace = true);
        spline.transform.position = new Vector3(10f, 0f, 0f);
        spline.transform.rotation = Quaternion.Euler(0f, 0f, 90f);

        // The quarter turn about z takes local (2.5, 0, 0) to (0, 2.5, 0) and the position adds 10
        // on x. The velocity is turned but not shifted, since it is a direction.
        Near(new Vector3(10f, 2.5f, 0f), spline.GetPoint(0.5f));
        Near(new Vector3(0f, 3f, 0f), spline.GetVelocity(0.5f));
        Near(new Vector3(2.5f, 0f, 0f), spline.GetPointInternal(0.5f, false));

        // The setter takes a world position and the getter answers the stored local one: (10, 5,
        // 0) less the position is (0, 5, 0), which turned back is (5, 0, 0).
        spline.SetControlPoint(3, new Vector3(10f, 5f, 0f));
        Near(new Vector3(5f, 0f, 0f), spline.GetControlPoint(3));

        // Closing the path keeps the first point where it is.
        spline.Loop = true;
        // The first point is stored locally but the setter expects world positions. Passed on
        // unconverted, (1, 0, 0) would be stored as (0, 9, 0).
        Near(new Vector3(1f, 0f, 0f), spline.GetControlPoint(0));
        Near(new Vector3(1f, 0f, 0f), spline.GetControlPoint(3));
    }

    /// <summary>
    /// Samples lie at x = 1 + 3t and the end itself is not among them. For x = 4 at accuracy 10 the
    /// answer is therefore t = 0.9 at 3.7, although the path ends at 4. An accuracy of 0 still
    /// gives a usable sampling, with 0.8 the closest for x = 3.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.9f, 0.8f, 3.4f)]
    [InlineData(0f, 1.05f, 0f, 1f)]
    [InlineData(10f, 4f, 0.9f, 3.7f)]
    [InlineData(100f, 2.2f, 0.4f, 2.2f)]
    public void TheClosestPointIsTheNearestSampleBelowTheEnd(float accuracy, float x, float t, float closestX)
    {
        Spline spline = MakeSpline();

        Vector3 closest = spline.FindClosestPoint(new Vector3(x, 1f, 0f), out float normalizedT, accuracy);

        Assert.Equal(t, normalizedT, 3);
        Assert.Equal(closestX, closest.x, 3);
    }

    /// <summary>
    /// The argument counts anchors, not points: anchor 2 is point 6, so the curve from 3 to 6 is
    /// split. Three points go in at index 5, the new anchor at 4.5 with handles one unit to each
    /// side, and the old handles stay next to their own anchors. The new anchor has the same mode
    /// as the one before it, and the last keeps Aligned.
    /// </summary>
    [Fact]
    public void AddingACurveSplitsItAtTheMidpointOfItsAnchorsAndKeepsTheOtherModes()
    {
        Spline spline = MakeSpline(Row7, [Mode.Free, Mode.Mirrored, Mode.Aligned]);

        spline.AddPointAtIndex(2);

        Assert.Equal(10, spline.ControlPointCount);
        Assert.Equal(new Vector3(4f, 0f, 0f), spline.m_points[4]);
        Assert.Equal([new(3.5f, 0f, 0f), new(4.5f, 0f, 0f), new(5.5f, 0f, 0f)], spline.m_points.GetRange(5, 3));
        Assert.Equal(new Vector3(6f, 0f, 0f), spline.m_points[9]);
        Assert.Equal([Mode.Free, Mode.Mirrored, Mode.Mirrored, Mode.Aligned], spline.m_modes);
    }

    /// <summary>
    /// Splits the first curve, between x = 0 and 3, so the new anchor at 1.5 becomes point 3. The
    /// joined end has to stay equal to the start.
    /// </summary>
    [Fact]
    public void AddingACurveToALoopKeepsItClosed()
    {
        Spline spline = MakeSpline(Row7, configure: s => s.Loop = true);

        spline.AddPointAtIndex(1);

        Assert.Equal(10, spline.ControlPointCount);
        Assert.Equal(spline.m_points[0], spline.m_points[^1]);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), spline.m_points[3]);
    }

    /// <summary>
    /// Seven points have anchors 0 to 2. Anchor 0 exists but no curve leads up to it, so nothing is
    /// added and nothing logged, while 3 and -1 name no anchor and are errors.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    [InlineData(-1, true)]
    public void AddingACurveOutsideThePathChangesNothing(int anchor, bool logged)
    {
        Spline spline = MakeSpline(Row7);

        spline.AddPointAtIndex(anchor);

        Assert.Equal(Row7, spline.m_points);
        Assert.Equal(logged, m_host.Logged(LogLevel.Error, "has no anchor"));
    }

    [Fact]
    public void IndexesOutsideThePointsAreErrorsThatChangeNothing()
    {
        Spline spline = MakeSpline();

        spline.SetControlPoint(4, Vector3.one);
        // Needs a check on the point index itself: points are grouped to anchors as (index + 1) /
        // 3, which turns -1 into the valid mode 0.
        spline.SetControlPointMode(-1, Mode.Mirrored);

        Assert.Equal(Vector3.zero, spline.GetControlPoint(9));
        Assert.Equal([new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f)], spline.m_points);
        Assert.Equal([Mode.Free, Mode.Free], spline.m_modes);
        Assert.True(m_host.Logged(LogLevel.Error, "has no control point 4"));
        Assert.True(m_host.Logged(LogLevel.Error, "has no mode for point -1"));
    }

    /// <summary>
    /// Two points make no curve, so position falls back to the first point, and velocity and length
    /// to zero. The three queries together log the message once, not once per call.
    /// </summary>
    [Fact]
    public void ASplineWithoutACurveAnswersItsFirstPointAndInitGivesItTheDefault()
    {
        Spline spline = MakeSpline([new(7f, 0f, 0f), new(8f, 0f, 0f)]);

        Assert.Equal(new Vector3(7f, 0f, 0f), spline.GetPoint(0.5f));
        Assert.Equal(Vector3.zero, spline.GetVelocity(0.5f));
        Assert.Equal(0f, spline.GetLengthApproximately(0f, 1f, 100f));
        Assert.Single(m_host.LogLines, line => line.Message.Contains("needs at least 4", StringComparison.Ordinal));

        // InitSpline fills in the default curve for an empty list and leaves existing points
        // alone, even when they are too few for a curve.
        spline.InitSpline();
        Assert.Equal(2, spline.ControlPointCount);
        spline.m_points.Clear();
        spline.InitSpline();
        Near(new Vector3(2.5f, 0f, 0f), spline.GetPoint(0.5f));
    }

    /// <summary>
    /// The drawer takes samples for i = 0, 1, 2 and so on while i &lt;= accuracy, at t = i /
    /// accuracy. An accuracy of 2.5 gives t = 0, 0.4 and 0.8, so the line stops short of the end; 0
    /// leaves the start point alone and -1 leaves nothing.
    /// </summary>
    [Theory]
    [InlineData(100f, 101)]
    [InlineData(2.5f, 3)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 0)]
    public void TheDrawerSamplesTheSplineIntoANewLine(float accuracy, int positions)
    {
        Spline spline = MakeSpline();
        var material = new Material("Line");
        var width = AnimationCurveOf(0.3f);
        SplineDrawer drawer = spline.gameObject.AddComponent<SplineDrawer>();
        // The fields can be set after AddComponent on an active object because the drawer first
        // reads them in the next frame.
        drawer.m_spline = spline;
        drawer.m_accuracy = accuracy;
        drawer.m_lineMat = material;
        drawer.m_lineCurve = width;

        m_host.Step();

        LineRenderer line = Assert.IsType<LineRenderer>(drawer.LineRender);
        Assert.Equal(SplineDrawer.LINE_OBJECT_NAME, line.gameObject.name);
        Assert.Same(drawer.transform, line.transform.parent);
        Assert.Same(width, line.widthCurve);
        Assert.Same(material, line.sharedMaterial);
        Assert.Equal(positions, line.positionCount);
        for (int i = 0; i < positions; i++)
        {
            // The first sample is named outright, since 0 / 0 in the row with accuracy 0 would
            // give NaN.
            Near(spline.GetPoint(i == 0 ? 0f : i / accuracy), line.GetPosition(i));
        }
    }

    /// <summary>
    /// The start moves from 1 to 5 after the first drawing. Without real-time updates the line
    /// keeps showing 1, however many frames pass.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 5f)]
    public void TheDrawerFollowsEditsOnlyWhenItUpdatesInRealTime(bool realtime, float shownStart)
    {
        Spline spline = MakeSpline();
        var template = Templates.Create("Line");
        template.AddComponent<LineRenderer>();
        SplineDrawer drawer = spline.gameObject.AddComponent<SplineDrawer>();
        drawer.m_spline = spline;
        drawer.m_lineRenderPrefab = template;
        drawer.m_accuracy = 4f;
        drawer.m_updateInRealtime = realtime;
        m_host.Step();

        spline.SetControlPoint(0, new Vector3(5f, 0f, 0f));
        m_host.RunFor(0.1f);

        Assert.Equal("Line(Clone)", drawer.LineRender!.gameObject.name);
        Assert.Equal(shownStart, drawer.LineRender.GetPosition(0).x, 4);
    }

    /// <summary>
    /// A missing spline is logged, and no line object is left behind as a child.
    /// </summary>
    [Fact]
    public void TheDrawerWithoutASplineSaysSoAndDrawsNothing()
    {
        SplineDrawer drawer = new GameObject("Drawer").AddComponent<SplineDrawer>();

        m_host.Step();

        Assert.Null(drawer.LineRender);
        Assert.Equal(0, drawer.transform.childCount);
        Assert.True(m_host.Logged(LogLevel.Error, "Spline is null"));
    }

    /// <summary>
    /// Copies go at t = i / density while i &lt; density, so the end of the path gets none: density
    /// 3 gives t = 0, 1/3 and 2/3, or x = 1, 2 and 3. A density of 2.5 rounds up to three copies,
    /// the last at t = 0.8, and 0 places none.
    /// </summary>
    [Theory]
    [InlineData(3f, new[] { 1f, 2f, 3f })]
    [InlineData(2.5f, new[] { 1f, 2.2f, 3.4f })]
    [InlineData(1f, new[] { 1f })]
    [InlineData(0f, new float[0])]
    public void ThePlacerSpreadsCopiesOverTheParameterRange(float density, float[] xs)
    {
        Spline spline = MakeSpline();
        GameObject template = Templates.Create("Post");
        SplinePlacer placer = spline.gameObject.AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_objectToSpawn = template;
        placer.m_density = density;

        m_host.Step();

        Transform[] copies = [.. placer.transform];
        // Rounded because a value such as 1 + 3 * 0.4 is not exact in float.
        Assert.Equal(xs, copies.Select(c => MathF.Round(c.position.x, 4)));
        Assert.All(copies, c => Assert.Equal(Quaternion.identity, c.rotation));
    }

    /// <summary>
    /// Density 2 places copies at t = 0 and 0.5. The path first runs along z, and at the middle its
    /// velocity is (2.25, 0, 2.25), halfway between x and z. The spline's object is moved 50 back,
    /// so a facing that depended on where it stands would not match.
    /// </summary>
    [Fact]
    public void PlacedCopiesCanFaceTheWayThePathRuns()
    {
        Spline spline = MakeSpline([new(0f, 0f, 0f), new(0f, 0f, 1f), new(1f, 0f, 2f), new(2f, 0f, 2f)]);
        spline.transform.position = new Vector3(0f, 0f, -50f);
        SplinePlacer placer = spline.gameObject.AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_objectToSpawn = Templates.Create("Post");
        placer.m_density = 2f;
        placer.m_faceDirection = true;

        m_host.Step();

        Transform[] copies = [.. placer.transform];
        Near(new Vector3(0f, 0f, 1f), copies[0].forward);
        Near(spline.GetVelocity(0.5f).normalized, copies[1].forward);
        Near(Vector3.up, copies[1].up);
    }

    /// <summary>
    /// The placer sits on its own object, so the child count covers nothing but copies. Each row
    /// leaves out one of the two references and expects the message that names it.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Spline is null")]
    [InlineData(true, false, "Object to spawn on spline is null")]
    public void ThePlacerNamesWhatIsMissingAndPlacesNothing(bool withSpline, bool withObject, string message)
    {
        Spline spline = MakeSpline();
        var holder = new GameObject("Placer");
        SplinePlacer placer = holder.AddComponent<SplinePlacer>();
        placer.m_spline = withSpline ? spline : null;
        placer.m_objectToSpawn = withObject ? Templates.Create("Post") : null;

        m_host.Step();

        Assert.Equal(0, holder.transform.childCount);
        Assert.True(m_host.Logged(LogLevel.Error, message));
    }

    /// <summary>
    /// A flat width curve; the drawer test compares it by reference, so its shape does not matter
    /// there.
    /// </summary>
    private static Engine.Animation.AnimationCurve AnimationCurveOf(float width) => Engine.Animation.AnimationCurve.Constant(0f, 1f, width);
}
