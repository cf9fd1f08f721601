using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>A body as the contact solver sees it; entry 0 stands for the static world.</summary>
internal struct SolverBody
{
    public Vector3 v;
    public Vector3 w;
    public Vector3 invMass;
    public Mat3 invInertia;

    /// <summary>Centre of mass at the start of the step.</summary>
    public Vector3 com;

    /// <summary>Movement of the centre of mass and turn since the start of the step.</summary>
    public Vector3 dp;
    public Quaternion dq;
    public Vector3 freeAxes;
    public float maxAngularVelocity;
    public bool dynamic;
    public int body;
}
