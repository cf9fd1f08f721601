using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>
/// A contact or trigger event of the last step between colliders <see cref="colliderA"/> &lt; <see cref="colliderB"/>.
/// Contact points are <c>EventContacts[contactStart .. contactStart + contactCount]</c>.
/// </summary>
public struct PairEvent
{
    public PairEventKind kind;
    public int colliderA;
    public int colliderB;
    public bool isTrigger;
    public int contactStart;
    public int contactCount;

    /// <summary>Velocity of B's body minus A's before the step's contacts acted.</summary>
    public Vector3 relativeVelocity;

    /// <summary>Total impulse that A applied to B during the step.</summary>
    public Vector3 impulse;
}
