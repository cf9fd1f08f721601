using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

internal struct SolverPoint
{
    /// <summary>Lever arms from each centre of mass at the start of the step.</summary>
    public Vector3 rA;
    public Vector3 rB;
    public float baseSeparation;
    public float normalMass;
    public float normalImpulse;
    public float totalImpulse;
    public float maxImpulse;
    public float approachSpeed;
}
