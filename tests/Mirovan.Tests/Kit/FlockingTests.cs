/*
 * Tests how FlockManager and FlockAgent steer rigidbodies around a leader: pull towards it, push
 * from neighbours, and a share of its velocity. The helpers place bodies without gravity and
 * register them with the manager, so the velocity read after a step comes from the flocking alone.
 * Single-step tests isolate one force by choosing distances at which the others are zero, while a
 * longer run checks that they balance. The remaining tests cover registration, nearest-agent
 * searches and removal.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using VLGameplay;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class FlockingTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes random draws repeat from run to run, so the checks on the agents'
    /// differing weightings give the same outcome each time.
    /// </summary>
    private readonly GameHost m_host = new(new GameHostOptions { Seed = 7 });

    public void Dispose() => m_host.Dispose();

    private static FlockManager Manager => FlockManager.Instance!;

    private static Rigidbody Body(string name, Vector3 position, Vector3 velocity = default)
    {
        var gameObject = new GameObject(name);
        gameObject.transform.position = position;
        Rigidbody body = gameObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = velocity;
        return body;
    }

    private static Rigidbody Leader(Vector3 position, Vector3 velocity = default)
    {
        Rigidbody leader = Body("Leader", position, velocity);
        Manager.RegisterLeader(leader);
        return leader;
    }

    /// <summary>
    /// Without registration the agent exists but is not part of the flock, which lets a test call
    /// RegisterFlockAgent itself and check what it returns.
    /// </summary>
    private static FlockAgent Agent(Vector3 position, bool register = true)
    {
        Rigidbody body = Body("Agent", position);
        FlockAgent agent = body.gameObject.AddComponent<FlockAgent>();
        if (register)
        {
            Manager.RegisterFlockAgent(agent);
        }

        return agent;
    }

    private static Vector3 Velocity(FlockAgent agent) => agent.m_rigidbody!.velocity;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The pull is zero up to 2 units, grows by 7.8 per unit and stops growing at 8: 3.5 gives 1.5
    /// * 7.8 = 11.7, and both 8 and 20 give 46.8. In the last row the maximum velocity cuts 23.4 to
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f, 0f)]
    [InlineData(2f, 100f, 0f)]
    [InlineData(3.5f, 100f, 11.7f)]
    [InlineData(5f, 100f, 23.4f)]
    [InlineData(8f, 100f, 46.8f)]
    [InlineData(20f, 100f, 46.8f)]
    [InlineData(5f, 10f, 10f)]
    public void ALoneAgentIsPulledHarderTheFartherItIsUpToTheTopSpeed(float distance, float maxVelocity, float speed)
    {
        Leader(new Vector3(0f, 3f, 0f));
        Manager.m_maxVelocity = maxVelocity;
        FlockAgent agent = Agent(new Vector3(0f, 0f, -distance));

        m_host.Step();

        // The leader stands higher, but the pull runs in the ground plane only.
        Near(new Vector3(0f, 0f, speed), Velocity(agent), 1e-3f);
    }

    /// <summary>
    /// The range is 1.5, so a neighbour at 3 pushes with 1.5 / 3 = 0.5. The push ends at 15, ten
    /// ranges away, and a distance of 0 gives none, as there is no direction to push in. The
    /// neighbour's height of 4 does not count.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(3f, 0.5f)]
    [InlineData(14.9f, 1.5f / 14.9f)]
    [InlineData(15f, 0f)]
    [InlineData(0f, 0f)]
    public void NeighboursCloserThanTenRangesPushByTheRangeOverTheDistance(float distance, float push)
    {
        FlockAgent agent = Agent(Vector3.zero);
        Agent(new Vector3(distance, 4f, 0f));

        Vector3 force = Manager.CumulativeRepulsiveForce(agent);

        Near(new Vector3(-push, 0f, 0f), force);
    }

    [Fact]
    public void PushesFromSeveralNeighboursAddUp()
    {
        FlockAgent agent = Agent(Vector3.zero);
        Agent(new Vector3(1f, 0f, 0f));
        Agent(new Vector3(0f, 0f, 3f));
        Agent(new Vector3(-3f, 0f, 0f));

        // Along x the neighbour at 1 pushes by -1.5 and the one at -3 by +0.5, which leaves -1.
        // The one at z = 3 adds -0.5 along z.
        Near(new Vector3(-1f, 0f, -0.5f), Manager.CumulativeRepulsiveForce(agent));
    }

    [Fact]
    public void AnAgentNearTheLeaderIsPushedByItsNeighboursScaledByItsPersonalSpace()
    {
        Leader(Vector3.zero);
        FlockAgent agent = Agent(new Vector3(0.5f, 0f, 0f));
        FlockAgent other = Agent(new Vector3(-0.5f, 0f, 0f));

        m_host.Step();

        Assert.InRange(agent.m_personalSpaceWeighting, 0.8f, 1.25f);
        Assert.NotEqual(agent.m_personalSpaceWeighting, other.m_personalSpaceWeighting);
        // The two stand 1 unit apart, so the push is 1.5, doubled and then scaled by each agent's
        // own weighting. Both are within 2 units of a leader at rest, so neither pull nor velocity
        // matching adds anything.
        Near(new Vector3(1.5f * 2f * agent.m_personalSpaceWeighting, 0f, 0f), Velocity(agent));
        Near(new Vector3(-1.5f * 2f * other.m_personalSpaceWeighting, 0f, 0f), Velocity(other));
    }

    [Fact]
    public void AnAgentMatchesHalfTheLeadersVelocityInAllThreeAxes()
    {
        Leader(Vector3.zero, new Vector3(0f, 4f, 2f));
        FlockAgent agent = Agent(new Vector3(1f, 0f, 0f));
        // The held agent is 29 units from the other, beyond the reach of any push, and its mode
        // rules out the pull over 30 units. What remains for both is half the leader's velocity.
        FlockAgent held = Agent(new Vector3(30f, 0f, 0f));
        held.SetFollowMode(FlockAgent.FollowMode.DONT_MOVE_TOWARDS_LEADER);

        m_host.Step();

        Near(new Vector3(0f, 2f, 1f), Velocity(agent));
        Near(new Vector3(0f, 2f, 1f), Velocity(held));
    }

    [Fact]
    public void AnAgentThatDoesNotMoveTowardsTheLeaderKeepsOnlyAWeakDistance()
    {
        Leader(new Vector3(50f, 0f, 0f));
        FlockAgent held = Agent(Vector3.zero);
        held.SetFollowMode(FlockAgent.FollowMode.DONT_MOVE_TOWARDS_LEADER);
        Agent(new Vector3(1f, 0f, 0f));

        m_host.Step();

        // A push of 1.5 doubled is cut to 0.05 of its strength in this mode, giving 0.15 times the
        // weighting. The leader 50 units away adds no pull, and it is at rest.
        Near(new Vector3(-1.5f * 2f * 0.05f * held.m_personalSpaceWeighting, 0f, 0f), Velocity(held));
    }

    [Fact]
    public void AnAgentWithoutALeaderKeepsStillAndSaysSoOnce()
    {
        FlockAgent agent = Agent(new Vector3(5f, 0f, 0f));
        // The agent starts with a velocity of its own to show that a missing leader stops it
        // instead of leaving it to drift.
        agent.m_rigidbody!.velocity = new Vector3(3f, 0f, 0f);

        m_host.RunFor(0.5f);

        Assert.Equal(Vector3.zero, Velocity(agent));
        Assert.Equal(new Vector3(5f, 0f, 0f), agent.transform.position);
        // The half second covers many frames, so a single line shows that the message is not
        // repeated per frame.
        Assert.Single(m_host.LogLines, line => line.Message.Contains("has no leader to follow", StringComparison.Ordinal));

        Leader(Vector3.zero);
        m_host.Step();
        // With a leader registered the same agent is steered again on the next step, towards the
        // origin and so along negative x.
        Assert.True(Velocity(agent).x < -1f);
    }

    [Fact]
    public void AnAgentThatMayNotMoveStopsAtOnceAndResumesOnTheNextFrame()
    {
        Leader(Vector3.zero, new Vector3(2f, 0f, 0f));
        FlockAgent agent = Agent(new Vector3(0f, 0f, 1f));
        m_host.Step();
        Assert.NotEqual(Vector3.zero, Velocity(agent));

        // The velocity must be zero before any further step; the run after it shows that steering
        // does not set it moving again while it may not move.
        agent.SetCanMove(false);
        Assert.Equal(Vector3.zero, Velocity(agent));
        m_host.RunFor(0.25f);
        Assert.Equal(Vector3.zero, Velocity(agent));

        // Allowing movement gives no velocity by itself; the next step works it out anew.
        agent.SetCanMove(true);
        m_host.Step();
        Assert.NotEqual(Vector3.zero, Velocity(agent));
    }

    [Fact]
    public void AFlockTravelsWithItsLeaderAndKeepsApart()
    {
        Rigidbody leader = Leader(Vector3.zero, new Vector3(3f, 0f, 0f));
        FlockAgent[] flock = [.. Enumerable.Range(0, 5).Select(i => Agent(new Vector3(-4f + (0.3f * i), 0f, 0.2f * i)))];

        m_host.RunFor(10f);

        // At 3 units per second for 10 seconds the leader covers 30, compared after rounding to
        // whole units. That the flock did not slow it shows that agents follow the leader without
        // pushing it.
        Assert.Equal(30f, leader.transform.position.x, 0);
        foreach (FlockAgent agent in flock)
        {
            float distance = Vector3.Distance(agent.transform.position, leader.transform.position);
            // The bounds are wide because the flock settles into a balance of pull and push and
            // not into fixed places: near the leader, at about its speed, and no two agents within
            // half a unit.
            Assert.InRange(distance, 1f, 8f);
            Assert.InRange(Velocity(agent).x, 2f, 4f);
            foreach (FlockAgent other in flock.Where(o => o != agent))
            {
                Assert.True(Vector3.Distance(agent.transform.position, other.transform.position) > 0.5f);
            }
        }
    }

    [Fact]
    public void RegisteringNumbersTheAgentByItsObjectAndCountsTheFlock()
    {
        FlockAgent first = Agent(Vector3.zero, register: false);
        FlockAgent second = Agent(Vector3.one, register: false);

        // Registering returns the size of the flock after the addition, while the agent's id is
        // its game object's instance id and so does not depend on the order of registration.
        Assert.Equal(1, Manager.RegisterFlockAgent(first));
        Assert.Equal(2, Manager.RegisterFlockAgent(second));

        Assert.Equal(first.gameObject.GetInstanceID(), first.m_idNumber);
        Assert.NotEqual(first.m_idNumber, second.m_idNumber);
        Manager.ClearAgentList();
        Assert.Equal(0, Manager.SizeOfFlock());
    }

    [Fact]
    public void TheClosestAgentIsTheNearestOtherInTheGroundPlaneTheEarlierOnTies()
    {
        FlockAgent self = Agent(Vector3.zero);
        // The agent itself is never a candidate, so alone in the flock it has no closest agent.
        Assert.Null(Manager.GetClosestAgent(self));

        // Two agents 2 units away in the ground plane, one of them high above: the earlier registered wins.
        FlockAgent high = Agent(new Vector3(0f, 50f, 2f));
        Agent(new Vector3(-2f, 0f, 0f));
        Agent(new Vector3(3f, 0f, 0f));

        Assert.Same(high, Manager.GetClosestAgent(self));
    }

    /// <summary>
    /// The radius argument is compared with the squared distance. The near agent at 1.999 has a
    /// square of about 3.996, so 4 includes it and 3.99 does not.
    /// </summary>
    [Theory]
    [InlineData(4f, true)]
    [InlineData(3.99f, false)]
    [InlineData(100f, true)]
    public void TheConditionalSearchBoundsTheSquaredDistance(float radius, bool found)
    {
        FlockAgent self = Agent(Vector3.zero);
        FlockAgent tooClose = Agent(new Vector3(0.5f, 0f, 0f));
        FlockAgent near = Agent(new Vector3(0f, 0f, 1.999f));
        Agent(new Vector3(0f, 0f, 5f));

        // The condition refuses the agent at 0.5, so the search must move on to the next nearest.
        // With a radius of 100 the agent at 5 also qualifies, but the nearer one still wins.
        FlockAgent? closest = Manager.GetClosestAgentThatCanDoSomething(self, a => a != tooClose, radius);

        Assert.Same(found ? near : null, closest);
    }

    [Fact]
    public void ADestroyedAgentLeavesTheFlock()
    {
        FlockAgent self = Agent(Vector3.zero);
        FlockAgent gone = Agent(new Vector3(1f, 0f, 0f));
        FlockAgent stays = Agent(new Vector3(3f, 0f, 0f));

        // Destruction takes effect in the following step, so the flock is counted after it. The
        // remaining neighbour at 3 pushes by 0.5; the destroyed one at 1 would have added 1.5.
        EngineObject.Destroy(gone.gameObject);
        m_host.Step();

        Assert.Equal(2, Manager.SizeOfFlock());
        Assert.Same(stays, Manager.GetClosestAgent(self));
        Near(new Vector3(-0.5f, 0f, 0f), Manager.CumulativeRepulsiveForce(self));
    }
}
