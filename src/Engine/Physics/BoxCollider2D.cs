using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>An axis-aligned rectangle of <see cref="size"/> (1 × 1 by default) in the object's local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 m_size = Vector2.one;

    public Vector2 size
    {
        get => m_size;
        set => m_size = new Vector2(MathF.Abs(value.x), MathF.Abs(value.y));
    }

    /// <summary>Half the width and height in world units.</summary>
    public Vector2 worldHalfSize
    {
        get
        {
            Vector3 scale = transform.lossyScale;
            return new Vector2(m_size.x * MathF.Abs(scale.x) * 0.5f, m_size.y * MathF.Abs(scale.y) * 0.5f);
        }
    }
}
