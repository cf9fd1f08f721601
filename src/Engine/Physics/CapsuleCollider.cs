using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-sphere ends, <see cref="height"/> long in all along the local axis
/// <see cref="direction"/> (0 x, 1 y, 2 z). The height follows the scale of that axis, the radius the larger of the others.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 m_center;
    private float m_radius = 0.5f;
    private float m_height = 2f;
    private int m_direction = 1;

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

    public float height
    {
        get => m_height;
        set
        {
            m_height = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis the capsule lies along: 0 x, 1 y, 2 z (other values keep the current one).</summary>
    public int direction
    {
        get => m_direction;
        set
        {
            if (value is >= 0 and <= 2)
            {
                m_direction = value;
                ShapeChanged();
            }
        }
    }

    internal override ShapeType shapeType => ShapeType.Capsule;

    internal override void PushShape(PhysicsWorld world, Vector3 scale)
    {
        float sx = MathF.Abs(scale.x), sy = MathF.Abs(scale.y), sz = MathF.Abs(scale.z);
        float along = m_direction == 0 ? sx : m_direction == 1 ? sy : sz;
        float across = m_direction == 0 ? MathF.Max(sy, sz) : m_direction == 1 ? MathF.Max(sx, sz) : MathF.Max(sx, sy);
        world.SetCapsule(m_id, Vector3.Scale(m_center, scale), m_radius * across, m_height * along, m_direction);
    }
}
