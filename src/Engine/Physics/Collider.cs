using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>
/// A physical shape on an object. It moves with the nearest rigid body at or above its object, or stands still
/// (static) when there is none; its size follows the object's scale and its layer the object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    // The world's bookkeeping of a registered collider. It is never copied with the object: a copy registers as a
    // collider of its own when it is first enabled (sharing the id made the copy disable and destroy the original's shape).
    [NonSerialized]
    internal int m_id = -1;
    [NonSerialized]
    internal int m_index = -1;
    [NonSerialized]
    internal long m_version;
    [NonSerialized]
    internal int m_layer;
    [NonSerialized]
    internal Rigidbody? m_body;

    /// <summary>Set while this collider is its body's <see cref="Rigidbody.m_ownCollider"/>.</summary>
    [NonSerialized]
    internal bool m_withBody;
    [NonSerialized]
    internal Vector3 m_framePosition;
    [NonSerialized]
    internal Quaternion m_frameRotation;
    [NonSerialized]
    internal Vector3 m_scale;
    private bool m_isTrigger;
    private float m_friction = 0.6f;
    private float m_bounciness;

    /// <summary>A trigger reports overlaps instead of pushing back.</summary>
    public bool isTrigger
    {
        get => m_isTrigger;
        set
        {
            m_isTrigger = value;
            if (m_id >= 0)
            {
                System?.world.SetColliderTrigger(m_id, value);
            }
        }
    }

    /// <summary>Friction coefficient (0.6 by default); a contact uses the average of both colliders'.</summary>
    public float friction
    {
        get => m_friction;
        set
        {
            m_friction = MathF.Max(0f, value);
            PushMaterial();
        }
    }

    /// <summary>Bounciness from 0 to 1 (0 by default); a contact uses the average of both colliders'.</summary>
    public float bounciness
    {
        get => m_bounciness;
        set
        {
            m_bounciness = MathX.Clamp01(value);
            PushMaterial();
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody => m_id >= 0 ? m_body : null;

    /// <summary>The world box around the collider; empty (at the object's position) while the collider is not in the world.</summary>
    public Bounds bounds
    {
        get
        {
            PhysicsSystem? system = System;
            if (m_id < 0 || system is null)
            {
                return new Bounds(transform.position, Vector3.zero);
            }

            SyncIfAuto(system);
            return system.world.GetColliderBounds(m_id);
        }
    }

    internal abstract ShapeType shapeType { get; }

    private static PhysicsSystem? System => PhysicsSystem.Current;

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        PhysicsSystem? system = System;
        if (m_id < 0 || system is null)
        {
            return position;
        }

        SyncIfAuto(system);
        return system.world.ClosestPoint(m_id, position);
    }

    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        PhysicsSystem? system = System;
        if (m_id < 0 || system is null || !enabled)
        {
            return false;
        }

        SyncIfAuto(system);
        if (!system.world.RaycastCollider(m_id, ray.origin, ray.direction, maxDistance, out PhysicsHit hit))
        {
            return false;
        }

        hitInfo = new RaycastHit(this, hit.point, hit.normal, hit.distance);
        return true;
    }

    /// <summary>Gives the world the shape at the given scale of the object.</summary>
    internal abstract void PushShape(PhysicsWorld world, Vector3 scale);

    /// <summary>Tells the world a new size of the shape.</summary>
    protected void ShapeChanged()
    {
        if (m_id >= 0 && System is { } system)
        {
            PushShape(system.world, m_scale);
        }
    }

    protected override void OnEnable() => PhysicsSystem.Ensure()?.AddCollider(this);

    protected override void OnDisable() => System?.DisableCollider(this);

    protected override void OnDestroy() => System?.RemoveCollider(this);

    private static void SyncIfAuto(PhysicsSystem system)
    {
        if (system.autoSyncTransforms)
        {
            system.SyncTransforms();
        }
    }

    private void PushMaterial()
    {
        if (m_id >= 0)
        {
            System?.world.SetColliderMaterial(m_id, m_friction, m_bounciness);
        }
    }
}
