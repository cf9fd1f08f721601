using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>Two colliders whose enlarged boxes overlap and that may touch: a solid contact or a trigger overlap.</summary>
internal struct ContactPair
{
    public bool alive;

    /// <summary>Collider ids, a &lt; b.</summary>
    public int a;
    public int b;
    public bool trigger;
    public bool touching;
    public bool wasTouching;

    // Links in the pair lists of collider a and collider b.
    public int nextA;
    public int prevA;
    public int nextB;
    public int prevB;

    public Vector3 normal;
    public int count;
    public PairPoints points;
    public float friction;
    public float tangentImpulse1;
    public float tangentImpulse2;
    public float twistImpulse;
    public float restitution;

    public int updateStamp;
    public int solveStamp;
    public Vector3 relativeVelocity;
    public Vector3 impulse;
}
