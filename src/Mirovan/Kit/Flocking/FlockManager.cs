using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// Keeps a flock: the leader body it follows, the registered <see cref="FlockAgent"/>s and the weights each agent
/// mixes its velocity from. Distances are measured in the ground plane (the up component of every offset is
/// dropped); velocities keep all three components.
/// </summary>
public class FlockManager : MonoSingleton<FlockManager>
{
    /// <summary>A test an agent must pass to count in <see cref="GetClosestAgentThatCanDoSomething"/>.</summary>
    public delegate bool CanAgentDoSomething(FlockAgent agent);

    /// <summary>Strength of the mutual push; neighbours closer than ten times this push each other.</summary>
    public float m_repulsiveRange = 1.5f;

    /// <summary>Distance to the leader at and below which the pull is 0.</summary>
    public float m_minAttractionRange = 2f;

    /// <summary>Distance to the leader at and above which the pull is full.</summary>
    public float m_maxAttractionRange = 8f;
    public float m_repulsionWeighting = 2f;
    public float m_velocityMatchWeighting = 0.5f;
    public float m_attractionWeighting = 46.8f;

    /// <summary>Upper bound of an agent's speed, in units per second.</summary>
    public float m_maxVelocity = 10f;
    public Rigidbody? m_leader;
    public List<FlockAgent> m_flockAgentPawns = [];

    /// <summary>Neighbours within this many repulsive ranges push.</summary>
    private const float REPULSION_REACH = 10f;

    /// <summary>Offsets this short count as no offset at all (agents standing on one spot).</summary>
    private const float SAME_SPOT = 0.00001f;

    public float MaxVelocity => m_maxVelocity;

    public void RegisterLeader(Rigidbody leader) => m_leader = leader;

    public Rigidbody? GetLeader() => EngineObject.Exists(m_leader) ? m_leader : null;

    /// <summary>The leader body's velocity; zero without a leader.</summary>
    public Vector3 GetLeaderVelocity() => GetLeader()?.velocity ?? Vector3.zero;

    /// <summary>Gives the agent its object's instance id and adds it to the flock; answers the new flock size.</summary>
    public int RegisterFlockAgent(FlockAgent agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        agent.SetId(agent.gameObject.GetInstanceID());
        m_flockAgentPawns.Add(agent);
        return m_flockAgentPawns.Count;
    }

    public void ClearAgentList() => m_flockAgentPawns.Clear();

    public int SizeOfFlock() => m_flockAgentPawns.Count;

    /// <summary>The size of the push from a neighbour at <paramref name="distance"/>: the repulsive range over the distance.</summary>
    public float RepulsiveForce(float distance) => m_repulsiveRange / distance;

    /// <summary>
    /// The sum of the pushes on <paramref name="fromAgent"/> away from every other agent closer than ten repulsive
    /// ranges, each of size range / distance; an agent on the very same spot gives no push.
    /// </summary>
    public Vector3 CumulativeRepulsiveForce(FlockAgent fromAgent)
    {
        ArgumentNullException.ThrowIfNull(fromAgent);
        Vector3 push = Vector3.zero;
        float reach = REPULSION_REACH * m_repulsiveRange;
        float reachSquared = reach * reach;
        Vector3 from = fromAgent.transform.position;
        foreach (FlockAgent other in m_flockAgentPawns)
        {
            if (ReferenceEquals(other, fromAgent) || !EngineObject.Exists(other))
            {
                continue;
            }

            Vector3 offset = HorizontalOffset(from, other.transform.position);
            float distanceSquared = offset.sqrMagnitude;
            if (distanceSquared >= reachSquared)
            {
                continue;
            }

            float distance = MathF.Sqrt(distanceSquared);
            if (distance <= SAME_SPOT)
            {
                continue;
            }

            push -= RepulsiveForce(distance) * (offset / distance);
        }

        return push;
    }

    /// <summary>The other agent nearest to <paramref name="fromTarget"/> in the ground plane, the earlier registered on ties; none when it is alone.</summary>
    public FlockAgent? GetClosestAgent(FlockAgent fromTarget) =>
        Closest(fromTarget, null, float.PositiveInfinity);

    /// <summary>
    /// The nearest other agent that passes <paramref name="canDoDelegate"/> and whose squared ground distance is
    /// below <paramref name="radius"/> (the bound is on the squared distance: 4 reaches 2 units); none when no agent does.
    /// </summary>
    public FlockAgent? GetClosestAgentThatCanDoSomething(FlockAgent fromAgent, CanAgentDoSomething canDoDelegate, float radius)
    {
        ArgumentNullException.ThrowIfNull(canDoDelegate);
        return Closest(fromAgent, canDoDelegate, radius);
    }

    /// <summary>The offset from one point to another with its up component set to 0.</summary>
    internal static Vector3 HorizontalOffset(Vector3 from, Vector3 to) => new(to.x - from.x, 0f, to.z - from.z);

    /// <summary>A destroyed agent leaves the flock.</summary>
    internal void Leave(FlockAgent agent) => m_flockAgentPawns.Remove(agent);

    protected override void Init()
    {
    }

    private FlockAgent? Closest(FlockAgent from, CanAgentDoSomething? test, float bound)
    {
        ArgumentNullException.ThrowIfNull(from);
        FlockAgent? closest = null;
        float best = bound;
        Vector3 origin = from.transform.position;
        foreach (FlockAgent other in m_flockAgentPawns)
        {
            if (ReferenceEquals(other, from) || !EngineObject.Exists(other))
            {
                continue;
            }

            float distanceSquared = HorizontalOffset(origin, other.transform.position).sqrMagnitude;
            if (distanceSquared < best && (test is null || test(other)))
            {
                best = distanceSquared;
                closest = other;
            }
        }

        return closest;
    }
}
