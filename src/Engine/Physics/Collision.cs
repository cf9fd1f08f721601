using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>A solid contact as one side sees it: what it touched, where, and how hard.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] m_contacts;

    internal Collision(Collider thisCollider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        this.thisCollider = thisCollider;
        collider = other;
        m_contacts = contacts;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>This side's collider.</summary>
    public Collider thisCollider { get; }

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other side's object: its rigid body's object, or the collider's own when it has none.</summary>
    public GameObject gameObject => rigidbody is { } body ? body.gameObject : collider.gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>Velocity of the other body minus this one's, before the step's contacts acted.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Total impulse the other side applied to this one during the step.</summary>
    public Vector3 impulse { get; }

    public int contactCount => m_contacts.Length;

    public ContactPoint[] contacts => (ContactPoint[])m_contacts.Clone();

    public ContactPoint GetContact(int index) => m_contacts[index];
}
