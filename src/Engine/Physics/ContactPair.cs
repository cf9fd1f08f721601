using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>Two colliders whose enlarged boxes overlap and that may touch: a solid contact or a trigger overlap.</summary>
internal struct ContactPair
{
    // What the walks over a collider's pairs read comes first, together.
    public bool alive;
    public bool trigger;
    public bool touching;
    public bool wasTouching;

    /// <summary>Collider ids, a &lt; b.</summary>
    public int a;
    public int b;

    // Links in the pair lists of collider a and collider b.
    public int nextA;
    public int prevA;
    public int nextB;
    public int prevB;

    public int count;
    public int updateStamp;
    public int solveStamp;

    public Vector3 normal;
    public float friction;
    public float restitution;
    public float tangentImpulse1;
    public float tangentImpulse2;
    public float twistImpulse;
    public Vector3 relativeVelocity;
    public Vector3 impulse;
    public PairPoints points;
}
