using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>A sphere collider of <see cref="radius"/> around <see cref="center"/>; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 m_center;
    private float m_radius = 0.5f;

    public Vector3 center
    {
        get => m_center;
        set
        {
            m_center = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => m_radius;
        set
        {
            m_radius = value;
            ShapeChanged();
        }
    }

    internal override ShapeType shapeType => ShapeType.Sphere;

    internal override void PushShape(PhysicsWorld world, Vector3 scale)
    {
        float s = MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));
        world.SetSphere(m_id, Vector3.Scale(m_center, scale), m_radius * s);
    }
}
