namespace Mirovan.Engine.Physics;

/// <summary>How a force or torque is read.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (N), spread over the step and divided by the mass.</summary>
    Force = 0,

    /// <summary>A continuous acceleration, spread over the step, independent of the mass.</summary>
    Acceleration = 5,

    /// <summary>An instant impulse (N s), divided by the mass.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, independent of the mass.</summary>
    VelocityChange = 2,
}
