using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>
/// A flat shape in the x-y plane for 2D triggers. While switched on it takes part in the 2D trigger test
/// of every physics step (<see cref="Physics2DSystem"/>): when two 2D colliders start to overlap and at
/// least one is a trigger, both objects hear <see cref="ITriggerEnter2DHandler.OnTriggerEnter2D"/>. Shapes
/// follow the object's position and scale, not its rotation.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>A trigger reports overlaps; 2D colliders never push back.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The shape's centre relative to the object, in its local units.</summary>
    public Vector2 offset { get; set; }

    /// <summary>The shape's centre in the world's x-y plane.</summary>
    public Vector2 worldCenter
    {
        get
        {
            Vector3 position = transform.position;
            Vector3 scale = transform.lossyScale;
            return new Vector2(position.x + (offset.x * scale.x), position.y + (offset.y * scale.y));
        }
    }

    /// <summary>Whether this shape and <paramref name="other"/> overlap now (touching counts).</summary>
    public bool OverlapsWith(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Vector2 a = worldCenter;
        Vector2 b = other.worldCenter;
        return (this, other) switch
        {
            (CircleCollider2D c1, CircleCollider2D c2) => (a - b).sqrMagnitude <= Square(c1.worldRadius + c2.worldRadius),
            (BoxCollider2D b1, BoxCollider2D b2) =>
                MathF.Abs(a.x - b.x) <= b1.worldHalfSize.x + b2.worldHalfSize.x &&
                MathF.Abs(a.y - b.y) <= b1.worldHalfSize.y + b2.worldHalfSize.y,
            (BoxCollider2D box, CircleCollider2D circle) => BoxTouchesCircle(a, box.worldHalfSize, b, circle.worldRadius),
            (CircleCollider2D circle, BoxCollider2D box) => BoxTouchesCircle(b, box.worldHalfSize, a, circle.worldRadius),
            _ => false,
        };
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Physics2DSystem.Ensure()?.Add(this);
    }

    protected override void OnDisable()
    {
        Physics2DSystem.Current?.Remove(this);
        base.OnDisable();
    }

    private static bool BoxTouchesCircle(Vector2 boxCenter, Vector2 halfSize, Vector2 circleCenter, float radius)
    {
        float dx = MathF.Max(MathF.Abs(circleCenter.x - boxCenter.x) - halfSize.x, 0f);
        float dy = MathF.Max(MathF.Abs(circleCenter.y - boxCenter.y) - halfSize.y, 0f);
        return (dx * dx) + (dy * dy) <= radius * radius;
    }

    private static float Square(float value) => value * value;
}
