namespace Mirovan.Engine.Physics;

/// <summary>The primitive a collider is made of.</summary>
public enum ShapeType
{
    Sphere = 0,
    Capsule = 1,
    Box = 2,
}
