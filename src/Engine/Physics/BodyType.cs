namespace Mirovan.Engine.Physics;

/// <summary>How a body moves: by the simulation, or only where it is put.</summary>
public enum BodyType
{
    Dynamic = 0,
    Kinematic = 1,
}
