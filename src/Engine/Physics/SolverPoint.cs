using NVector3 = System.Numerics.Vector3;

namespace Mirovan.Engine.Physics;

internal struct SolverPoint
{
    /// <summary>Lever arms from each centre of mass at the start of the step.</summary>
    public NVector3 rA;
    public NVector3 rB;
    public float baseSeparation;
    public float normalMass;
    public float normalImpulse;
    public float totalImpulse;
    public float maxImpulse;
    public float approachSpeed;
}
