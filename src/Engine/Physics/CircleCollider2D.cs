using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>A circle of <see cref="radius"/> (0.5 by default) in the object's local units.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float m_radius = 0.5f;

    public float radius
    {
        get => m_radius;
        set => m_radius = MathF.Abs(value);
    }

    /// <summary>The radius in world units, by the larger of the object's x and y scales.</summary>
    public float worldRadius
    {
        get
        {
            Vector3 scale = transform.lossyScale;
            return m_radius * MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.y));
        }
    }
}
