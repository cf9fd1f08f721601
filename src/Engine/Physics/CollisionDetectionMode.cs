namespace Mirovan.Engine.Physics;

/// <summary>How a rigid body's collisions are found: each step where it stands, or by sweeping its motion.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Swept only when it moves far for its size in one step.</summary>
    Discrete = 0,

    /// <summary>Swept every step.</summary>
    Continuous = 1,

    ContinuousDynamic = 2,

    ContinuousSpeculative = 3,
}
