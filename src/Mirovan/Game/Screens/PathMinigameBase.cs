using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Screens;

/// <summary>
/// Base of the bonus minigames that lay their content along a path through the level. The path grows
/// from the component's own pose: one separation at a time while the way ahead is free (probed with a
/// sphere of the waypoint radius), otherwise it stops short of the obstacle and turns a right angle
/// toward the freer side about the component's up axis. Sampling rounds every corner with a quadratic
/// Bezier curve, counting each waypoint as one separation long.
/// </summary>
public abstract class PathMinigameBase : Behaviour
{
    /// <summary>The path keeps this many waypoint radii away from the obstacle ahead.</summary>
    public const float SAFE_DISTANCE_FACTOR = 1.5f;

    /// <summary>Steps a generation makes at least before it gives up on a path that makes no headway.</summary>
    public const int MIN_GENERATION_STEPS = 256;

    /// <summary>The most steps a generation ever makes; a path boxed in on every side ends there.</summary>
    public const int MAX_GENERATION_STEPS = 65536;

    /// <summary>Two headings differ when the squared length of their difference is at least this.</summary>
    private const float DIRECTION_CHANGE_SQR = 1e-10f;

    /// <summary>Length the generated path must travel, in world units.</summary>
    public float m_pathDistance = 5f;

    /// <summary>Radius of the probing sphere, the clearance unit of the path and the radius of its rings.</summary>
    public float m_waypointRadius = 1f;

    /// <summary>Length of one unobstructed step, and the distance unit of sampling.</summary>
    public float m_waypointSeparation = 1f;

    /// <summary>The geometry the path avoids.</summary>
    public LayerMask m_collisionMask = new(Physics.AllLayers);

    public List<Waypoint> m_waypoints = [];

    /// <summary>The current path (owned by the component).</summary>
    public IReadOnlyList<Waypoint> Waypoints => m_waypoints;

    /// <summary>The quadratic Bezier point over p0, p1, p2 at t clamped to [0, 1].</summary>
    public static Vector3 GetBezierPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = MathX.Clamp01(t);
        float u = 1f - t;
        return (u * u * p0) + (2f * u * t * p1) + (t * t * p2);
    }

    /// <summary>The (not normalised) tangent of the quadratic Bezier over p0, p1, p2 at t, which is not clamped.</summary>
    public static Vector3 GetBezierDirection(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        (2f * (1f - t) * (p1 - p0)) + (2f * t * (p2 - p1));

    /// <summary>The length of the path measured in the x-y plane (z ignored).</summary>
    public static float CalculatePathDistance(IReadOnlyList<Waypoint> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        float distance = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            Vector3 step = path[i].position - path[i - 1].position;
            distance += MathF.Sqrt((step.x * step.x) + (step.y * step.y));
        }

        return distance;
    }

    /// <summary>Builds a new path from the component's pose, then lays the content along it.</summary>
    public void GeneratePath()
    {
        ClearPath();
        Vector3 up = transform.up;
        Vector3 heading = transform.forward;
        m_waypoints.Add(new Waypoint(transform.position, heading));
        if (m_pathDistance > 0f)
        {
            GrowPath(up, heading);
        }

        HandlePathUpdated();
    }

    /// <summary>Takes a copy of <paramref name="path"/> as the current path, in place of the old path and its content, and lays the content along it.</summary>
    public void SetPath(IEnumerable<Waypoint> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        List<Waypoint> copy = [.. path];
        ClearPath();
        m_waypoints = copy;
        HandlePathUpdated();
    }

    /// <summary>The free distance ahead of <paramref name="waypoint"/> along its heading.</summary>
    public float GetWaypointCollisionDistance(Waypoint waypoint) => GetWaypointCollisionDistance(waypoint.position, waypoint.direction);

    /// <summary>
    /// How far a sphere of the waypoint radius travels from <paramref name="position"/> along
    /// <paramref name="direction"/> before it touches the avoided geometry (triggers ignored, and geometry it
    /// overlaps at the start unseen); the largest float when it touches nothing.
    /// </summary>
    public float GetWaypointCollisionDistance(Vector3 position, Vector3 direction) =>
        Physics.SphereCast(position, m_waypointRadius, direction, out RaycastHit hit, float.PositiveInfinity, m_collisionMask, QueryTriggerInteraction.Ignore)
            ? hit.distance
            : float.MaxValue;

    /// <summary>The smoothed pose at <paramref name="distance"/> along the current path.</summary>
    public Waypoint GetSmoothWayPoint(float distance) => GetSmoothWayPoint(m_waypoints, distance);

    /// <summary>
    /// The smoothed pose at <paramref name="distance"/> along <paramref name="path"/>: the first waypoint at 0
    /// or before, the last one from the last index on, a Bezier through the corner around a turn, and on
    /// straight stretches a linear position with a spherically interpolated heading. An empty path answers
    /// the component's own pose.
    /// </summary>
    public Waypoint GetSmoothWayPoint(IReadOnlyList<Waypoint> path, float distance)
    {
        ArgumentNullException.ThrowIfNull(path);
        int n = path.Count;
        if (n == 0)
        {
            return new Waypoint(transform);
        }

        if (distance <= 0f)
        {
            return path[0];
        }

        float t = distance / m_waypointSeparation;
        if (float.IsNaN(t) || t >= n - 1)
        {
            return path[n - 1];
        }

        int i = (int)t;
        float along = t - i;
        if (i < n - 2 && Differ(path[i].direction, path[i + 1].direction))
        {
            return Bezier(path[i], path[i + 1], path[i + 2], along / 2f);
        }

        if (i >= 1 && Differ(path[i].direction, path[i - 1].direction))
        {
            return Bezier(path[i - 1], path[i], path[i + 1], 0.5f + (along / 2f));
        }

        return new Waypoint(
            Vector3.LerpUnclamped(path[i].position, path[i + 1].position, along),
            Vector3.Slerp(path[i].direction, path[i + 1].direction, along));
    }

    /// <summary>Lays the minigame's content along the path that has just been made or set.</summary>
    public abstract void HandlePathUpdated();

    /// <summary>Whether the remote settings allow this minigame.</summary>
    public abstract bool IsAvailable();

    /// <summary>Switches the minigame on.</summary>
    public virtual void StartMinigame() => gameObject.SetActive(true);

    /// <summary>Switches the minigame off; its content stays until the next path clears it.</summary>
    public virtual void DisableMinigame() => gameObject.SetActive(false);

    /// <summary>Reads the minigame's switch and values from the settings.</summary>
    public virtual void UpdateParametersFromGameSettings(GameSettings settings)
    {
    }

    /// <summary>Empties the path; minigames remove their content too.</summary>
    public virtual void ClearPath() => m_waypoints.Clear();

    private static bool Differ(Vector3 a, Vector3 b) => (a - b).sqrMagnitude >= DIRECTION_CHANGE_SQR;

    private static Waypoint Bezier(Waypoint a, Waypoint b, Waypoint c, float u) =>
        new(GetBezierPoint(a.position, b.position, c.position, u), GetBezierDirection(a.position, b.position, c.position, u));

    /// <summary>
    /// Steps on until the path has travelled its distance. A path with no headway (boxed in, or a separation
    /// of 0 or less) would step for ever, so generation also ends after a bound well above what a
    /// progressing path needs: four steps per separation of the distance, and never fewer than
    /// <see cref="MIN_GENERATION_STEPS"/>.
    /// </summary>
    private void GrowPath(Vector3 up, Vector3 heading)
    {
        float clearance = SAFE_DISTANCE_FACTOR * m_waypointRadius;
        float separation = m_waypointSeparation;
        int bound = StepBound(m_pathDistance, separation);
        float travelled = 0f;
        for (int steps = 0; steps < bound && travelled < m_pathDistance; steps++)
        {
            Waypoint last = m_waypoints[^1];
            float free = GetWaypointCollisionDistance(last.position, last.direction);
            if (free >= clearance + separation)
            {
                m_waypoints.Add(new Waypoint(last.position + (heading * separation), heading));
                travelled += separation;
                continue;
            }

            float step = free - clearance;
            travelled += step;
            if (travelled < m_pathDistance)
            {
                Vector3 right = Vector3.Cross(up, heading);
                Vector3 left = Vector3.Cross(up, -heading);
                heading = GetWaypointCollisionDistance(last.position, right) > GetWaypointCollisionDistance(last.position, left) ? right : left;
            }

            m_waypoints.Add(new Waypoint(last.position + (last.direction * step), heading));
        }
    }

    private static int StepBound(float distance, float separation)
    {
        double perSeparation = separation > 0f ? System.Math.Ceiling(distance / separation) * 4d : MAX_GENERATION_STEPS;
        return (int)System.Math.Clamp(perSeparation, MIN_GENERATION_STEPS, MAX_GENERATION_STEPS);
    }
}
