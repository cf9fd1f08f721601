using NVector3 = System.Numerics.Vector3;

namespace Mirovan.Engine.Physics;

/// <summary>A body as the contact solver sees it (in SIMD vectors); entry 0 stands for the static world.</summary>
internal struct SolverBody
{
    public NVector3 v;
    public NVector3 w;
    public NVector3 invMass;

    /// <summary>World inverse inertia by columns.</summary>
    public NVector3 i0;
    public NVector3 i1;
    public NVector3 i2;

    /// <summary>Centre of mass at the start of the step.</summary>
    public NVector3 com;

    /// <summary>Movement of the centre of mass and turn (as a rotation vector) since the start of the step.</summary>
    public NVector3 dp;
    public NVector3 dtheta;
    public NVector3 freeAxes;

    /// <summary>Gravity and continuous forces of the step, as accelerations (dynamic bodies only).</summary>
    public NVector3 acceleration;
    public NVector3 angularAcceleration;
    public Mirovan.Engine.Math.Quaternion dq;
    public float maxAngularVelocity;

    /// <summary>Fastest the solver may push the body out of an overlap; infinite for the world and kinematic bodies.</summary>
    public float maxPush;
    public bool dynamic;
    public int body;

    public readonly NVector3 InvI(NVector3 x) => (i0 * x.X) + (i1 * x.Y) + (i2 * x.Z);
}
