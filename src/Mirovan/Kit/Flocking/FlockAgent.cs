using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// One member of a flock: every frame it sets its rigid body's velocity to a mix of the leader's velocity, a pull
/// towards the leader that grows from 0 at the manager's minimum range to full at its maximum range, and the push
/// of its neighbours scaled by its own personal space, limited to the manager's top speed. Without a leader it
/// keeps still.
/// </summary>
public class FlockAgent : Behaviour
{
    /// <summary>Whether the agent is drawn towards the leader.</summary>
    public enum FollowMode
    {
        NORMAL = 0,

        /// <summary>Only the leader's velocity is matched, and neighbours push with a twentieth of the weight.</summary>
        DONT_MOVE_TOWARDS_LEADER = 1,
    }

    /// <summary>Personal space drawn on the first frame, between these factors of the neighbours' push.</summary>
    private const float MIN_PERSONAL_SPACE = 0.8f;
    private const float MAX_PERSONAL_SPACE = 1.25f;

    /// <summary>Share of the push weight an agent keeps when it does not move towards the leader.</summary>
    private const float HELD_BACK_REPULSION = 0.05f;

    /// <summary>Scales the neighbours' push on this agent; 1 until its first frame.</summary>
    public float m_personalSpaceWeighting = 1f;
    public bool m_canMove = true;
    public int m_idNumber;
    public Rigidbody? m_rigidbody;
    public FollowMode m_followMode;

    private bool m_reportedNoLeader;

    public void SetId(int id) => m_idNumber = id;

    /// <summary>Stops the agent at once (its body's velocity becomes zero) or lets it move again from the next frame.</summary>
    public void SetCanMove(bool canMove)
    {
        m_canMove = canMove;
        if (!canMove)
        {
            Halt();
        }
    }

    public void SetFollowMode(FollowMode followMode) => m_followMode = followMode;

    protected override void Awake()
    {
        base.Awake();
        m_rigidbody = GetComponent<Rigidbody>();
        if (m_rigidbody is null)
        {
            Log.Warning($"Flock agent \"{name}\" has no rigid body; it cannot move");
        }
    }

    protected override void Start()
    {
        base.Start();
        m_personalSpaceWeighting = MathX.Lerp(MIN_PERSONAL_SPACE, MAX_PERSONAL_SPACE, SharedRandom.value);
    }

    protected override void Update()
    {
        base.Update();
        if (!EngineObject.Exists(m_rigidbody))
        {
            return;
        }

        FlockManager? manager = FlockManager.Instance;
        Rigidbody? leader = manager?.GetLeader();
        if (m_canMove && leader is null)
        {
            if (!m_reportedNoLeader)
            {
                m_reportedNoLeader = true;
                Log.Warning($"Flock agent \"{name}\" has no leader to follow; it keeps still until one is registered");
            }
        }
        else
        {
            m_reportedNoLeader = false;
        }

        m_rigidbody.velocity = m_canMove && manager is not null && leader is not null ? ComputeVelocity(manager, leader) : Vector3.zero;
    }

    protected override void OnDestroy()
    {
        if (FlockManager.Exist)
        {
            FlockManager.Instance?.Leave(this);
        }

        base.OnDestroy();
    }

    /// <summary>The velocity the agent wants this frame, before it is handed to the body.</summary>
    private Vector3 ComputeVelocity(FlockManager manager, Rigidbody leader)
    {
        Vector3 leaderVelocity = leader.velocity;
        Vector3 push = manager.CumulativeRepulsiveForce(this);
        Vector3 pull = Vector3.zero;
        float repulsionWeight = manager.m_repulsionWeighting;
        if (m_followMode == FollowMode.DONT_MOVE_TOWARDS_LEADER)
        {
            repulsionWeight *= HELD_BACK_REPULSION;
        }
        else
        {
            Vector3 toLeader = FlockManager.HorizontalOffset(transform.position, leader.transform.position);
            float strength = MathHelper.KeyInterpolate(toLeader.magnitude, manager.m_minAttractionRange, manager.m_maxAttractionRange, 0f, 1f);
            pull = strength * toLeader.normalized;
        }

        Vector3 velocity = (leaderVelocity * manager.m_velocityMatchWeighting)
            + (pull * manager.m_attractionWeighting)
            + (push * repulsionWeight * m_personalSpaceWeighting);
        return MathHelper.LimitMagnitude(velocity, manager.m_maxVelocity);
    }

    private void Halt()
    {
        if (EngineObject.Exists(m_rigidbody))
        {
            m_rigidbody.velocity = Vector3.zero;
        }
    }
}
