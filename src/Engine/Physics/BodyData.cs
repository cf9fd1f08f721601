using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>The state of one body, kept in the world's body array.</summary>
internal struct BodyData
{
    public bool alive;
    public BodyType type;

    /// <summary>Pose of the body's frame (its object's transform).</summary>
    public Vector3 position;
    public Quaternion rotation;

    /// <summary>Centre of mass in the body's frame and in the world.</summary>
    public Vector3 localCenterOfMass;
    public Vector3 worldCenterOfMass;
    public bool automaticCenterOfMass;

    public Vector3 velocity;
    public Vector3 angularVelocity;

    public float mass;
    public Vector3 inertiaDiagonal;
    public Quaternion inertiaRotation;
    public bool automaticInertia;
    public Mat3 invInertiaLocal;
    public Mat3 invInertiaWorld;
    public Vector3 invMassAxes;

    public float drag;
    public float angularDrag;
    public float maxAngularVelocity;
    public float maxDepenetrationVelocity;
    public bool useGravity;
    public RigidbodyConstraints constraints;

    public bool sleeping;
    public float sleepTime;
    public int awakeIndex;

    public Vector3 force;
    public Vector3 acceleration;
    public Vector3 impulse;
    public Vector3 velocityChange;
    public Vector3 torque;
    public Vector3 angularAcceleration;
    public Vector3 angularImpulse;
    public Vector3 angularVelocityChange;

    /// <summary>Gravity and continuous forces of the current step, as accelerations.</summary>
    public Vector3 stepAcceleration;
    public Vector3 stepAngularAcceleration;

    public bool hasTarget;
    public Vector3 targetPosition;
    public Quaternion targetRotation;
    public Vector3 kinematicVelocity;
    public Vector3 kinematicAngularVelocity;

    public int firstCollider;
    public bool massDirty;

    public int islandStamp;
    public int solverStamp;
    public int solverIndex;
    public bool continuous;
}
