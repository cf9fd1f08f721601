using NVector3 = System.Numerics.Vector3;

namespace Mirovan.Engine.Physics;

/// <summary>One pair's contact, prepared for the solver.</summary>
internal struct SolverContact
{
    public int pair;
    public int bodyA;
    public int bodyB;
    public int count;

    /// <summary>Where the contact's points start in the world's solver point array.</summary>
    public int firstPoint;
    public NVector3 normal;
    public NVector3 tangent1;
    public NVector3 tangent2;
    public float friction;
    public float restitution;
    public float maxPush;

    // Friction acts at the middle of the contact patch: two sliding directions and a twist about the normal.
    public NVector3 rA;
    public NVector3 rB;
    public float tangentMass1;
    public float tangentMass2;
    public float twistMass;
    public float twistRadius;
    public float tangentImpulse1;
    public float tangentImpulse2;
    public float twistImpulse;
}
