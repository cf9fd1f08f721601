/*
 * Grows paths with a probe minigame that builds no content, then reads its waypoints back or
 * samples positions between them. GeneratePath starts at the probe's own place and heading, while
 * SetPath installs hand-made waypoints where a test needs an exact corner or turn. Tests with
 * obstacles place their walls, step the host once and only then generate, so the path is grown
 * against a physics world that has seen the walls.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Game.Screens;

namespace Mirovan.Tests.Game.Screens;

/// <summary>Paths grown from a probe minigame at the origin heading +z, among boxes of the ground layer.</summary>
[Collection("GameHost")]
public sealed class PathMinigameBaseTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// probe's game object is created.
    /// </summary>
    private readonly MinigameHost m_run = new();
    private readonly ProbeMinigame m_path;

    public PathMinigameBaseTests()
    {
        m_path = new GameObject("Probe").AddComponent<ProbeMinigame>();
        m_path.m_collisionMask = MinigameContentMask;
    }

    private static int MinigameContentMask => Mirovan.Content.MinigameContent.PathCollisionMask;

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void InOpenSpaceThePathIsAStraightLineOfWaypointsOneSeparationApart()
    {
        m_path.GeneratePath();

        // Six waypoints for a distance of 5: the start at z = 0 plus five steps of 1. The update
        // hook fires once for the finished path, not once per waypoint.
        Assert.Equal(Enumerable.Range(0, 6).Select(z => new Waypoint(new Vector3(0f, 0f, z), Vector3.forward)), m_path.m_waypoints);
        Assert.Equal(1, m_path.Updates);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void NoDistanceLeavesTheStartWaypointAlone(float distance)
    {
        m_path.m_pathDistance = distance;

        m_path.GeneratePath();

        Assert.Equal([new Waypoint(Vector3.zero, Vector3.forward)], m_path.m_waypoints);
    }

    /// <summary>With radius 1 and separation 1 the way is open from a free distance of 2.5 on; short of it the path stops 1.5 short and turns.</summary>
    [Theory]
    [InlineData(2.5f, 1f, 0f)]
    [InlineData(2.4f, 0.9f, -1f)]
    [InlineData(0.5f, -1f, -1f)]
    public void AnObstacleAheadStopsThePathOneAndAHalfRadiiShortAndTurnsIt(float free, float step, float turnedX)
    {
        m_path.m_pathDistance = 1f;
        // The box is 10 deep, so its near face lies at z = free + 1, and a sphere of radius 1
        // leaving the origin touches it after exactly `free`. At 2.4 the path advances 2.4 - 1.5 =
        // 0.9; at 0.5 it advances -1, so the second waypoint lies behind the start.
        MinigameHost.Wall(new Vector3(0f, 0f, free + 1f + 5f), new Vector3(20f, 20f, 10f));
        m_run.Host.Step();

        m_path.GeneratePath();

        Waypoint second = m_path.m_waypoints[1];
        Assert.Equal(step, second.position.z, 4);
        Assert.Equal(turnedX, second.direction.x, 4);
        Assert.Equal(turnedX == 0f ? 1f : 0f, second.direction.z, 4);
    }

    /// <summary>The path turns toward the side with more room; with the same room on both it turns to up × (−forward), the left.</summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(-4f, 1f)]
    [InlineData(4f, -1f)]
    public void ABlockedPathTurnsTowardTheFreerSideAndATieTurnsLeft(float sideWallX, float turnedX)
    {
        m_path.m_pathDistance = 3f;
        // The near face is at z = 3, which leaves a free distance of 2 and forces a turn at z =
        // 0.5. A side wall's inner face is at x = ±4 and spans z from -2.5 to 2.5, so it stands
        // beside that turning point.
        MinigameHost.Wall(new Vector3(0f, 0f, 8f), new Vector3(40f, 20f, 10f));
        if (sideWallX != 0f)
        {
            MinigameHost.Wall(new Vector3(sideWallX + (System.Math.Sign(sideWallX) * 5f), 0f, 0f), new Vector3(10f, 20f, 5f));
        }

        m_run.Host.Step();

        m_path.GeneratePath();

        Waypoint turn = m_path.m_waypoints.First(waypoint => waypoint.direction != Vector3.forward);
        Assert.Equal(new Vector3(turnedX, 0f, 0f), turn.direction);
        // After the turn the path runs along the wall, so the last waypoint has the same z as the
        // turn.
        Assert.Equal(0f, m_path.m_waypoints[^1].position.z - turn.position.z, 4);
        Assert.Equal(1, m_path.Updates);
    }

    [Fact]
    public void APathBoxedInOnEverySideEndsAfterItsStepBound()
    {
        foreach (Vector3 side in new[] { Vector3.forward, Vector3.back, Vector3.left, Vector3.right })
        {
            // The boxes' inner faces are 2 from the origin, leaving a free distance of 1 in each
            // of the four directions, below the 2.5 that a full step needs. Only the step bound
            // ends the generation; the extra waypoint counted below is the start.
            MinigameHost.Wall((side * 7f) + Vector3.zero, new Vector3(10f, 10f, 10f));
        }

        m_run.Host.Step();

        m_path.GeneratePath();

        Assert.Equal(PathMinigameBase.MIN_GENERATION_STEPS + 1, m_path.m_waypoints.Count);
        Assert.Equal(1, m_path.Updates);
    }

    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2.5f, 0f, 2.5f)]
    [InlineData(4.9f, 0f, 4.9f)]
    [InlineData(5f, 0f, 5f)]
    [InlineData(99f, 0f, 5f)]
    public void SamplingAStraightPathIsLinearAndClampedToItsEnds(float distance, float x, float z)
    {
        // The default path runs from z = 0 to z = 5, so z equals the sampled distance; -1 falls
        // back to the start and 99 to the end.
        m_path.GeneratePath();

        Waypoint sample = m_path.GetSmoothWayPoint(distance);

        Assert.Equal(x, sample.position.x, 5);
        Assert.Equal(z, sample.position.z, 5);
        Assert.Equal(Vector3.forward, sample.direction);
    }

    /// <summary>Around a corner the samples follow the Bezier through it: the first half from before the turn, the second half from after it.</summary>
    [Theory]
    [InlineData(0.5f, 0.0625f, 0.4375f, 0.5f, 1.5f)]
    [InlineData(1f, 0.25f, 0.75f, 1f, 1f)]
    [InlineData(1.5f, 0.5625f, 0.9375f, 1.5f, 0.5f)]
    public void SamplingAroundACornerFollowsTheBezierThroughIt(float distance, float x, float z, float dirX, float dirZ)
    {
        // The two legs total 2, so the curve parameter is distance / 2, with the corner as control
        // point. At distance 0.5, t = 0.25: x = t² = 0.0625 and z = 2t(1 - t) + t² = 0.4375. The
        // direction is the curve's derivative (2t, 2(1 - t)) = (0.5, 1.5), which is not
        // normalised.
        m_path.SetPath([
            new Waypoint(Vector3.zero, Vector3.forward),
            new Waypoint(new Vector3(0f, 0f, 1f), Vector3.right),
            new Waypoint(new Vector3(1f, 0f, 1f), Vector3.right),
        ]);

        Waypoint sample = m_path.GetSmoothWayPoint(distance);

        Assert.Equal(new Vector3(x, 0f, z), sample.position);
        Assert.Equal(new Vector3(dirX, 0f, dirZ), sample.direction);
    }

    [Fact]
    public void TheSampledHeadingTurnsSphericallyOnAStraightStretch()
    {
        // Halfway from forward to up, a spherical turn gives 45 degrees, so y and z are both
        // 0.7071; linear blending would give 0.5 for each.
        m_path.SetPath([new Waypoint(Vector3.zero, Vector3.forward), new Waypoint(new Vector3(0f, 0f, 1f), Vector3.forward), new Waypoint(new Vector3(0f, 0f, 2f), Vector3.up)]);

        Waypoint sample = m_path.GetSmoothWayPoint(1.5f);

        Assert.Equal(new Vector3(0f, 0f, 1.5f), sample.position);
        Assert.Equal(0.70710677f, sample.direction.y, 5);
        Assert.Equal(0.70710677f, sample.direction.z, 5);
    }

    [Fact]
    public void ThePathDistanceIgnoresDepth()
    {
        // Only x and y count: √(3² + 4²) = 5, whereas including the z of 9 would give about 10.3.
        Assert.Equal(5f, PathMinigameBase.CalculatePathDistance([new Waypoint(Vector3.zero, Vector3.forward), new Waypoint(new Vector3(3f, 4f, 9f), Vector3.forward)]));
    }

    private sealed class ProbeMinigame : PathMinigameBase
    {
        public int Updates { get; private set; }

        /// <summary>
        /// Counting instead of building content lets the tests prove that one generation announces
        /// its path once.
        /// </summary>
        public override void HandlePathUpdated() => Updates++;

        public override bool IsAvailable() => true;
    }
}
