using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>A contact point kept from step to step, with the impulses that warm-start the solver.</summary>
internal struct PairPoint
{
    public Vector3 position;
    public float separation;

    /// <summary>The point in the frame of the first collider's body (or the world), to match it the next step.</summary>
    public Vector3 anchor;
    public float normalImpulse;

    /// <summary>The impulse over the whole last step.</summary>
    public float totalImpulse;
}
