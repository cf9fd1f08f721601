using Mirovan.Engine.Core;
using Mirovan.Engine.Physics;
using Mirovan.Game.Screens;

namespace Mirovan.Game.Run;

/// <summary>
/// The rocket's magnet: a trigger sphere of <see cref="Radius"/> that starts every collectible
/// entering it gathering towards this object at once.
/// </summary>
public class MagneticCollector : Behaviour, ITriggerEnterHandler
{
    public float m_magneticRadius = 1f;

    private SphereCollider? m_collider;

    /// <summary>The magnet's reach; writing it resizes the trigger at once.</summary>
    public float Radius
    {
        get => m_magneticRadius;
        set
        {
            m_magneticRadius = value;
            UpdateCollider();
        }
    }

    /// <summary>Gives the object's sphere collider (taken once and kept) the radius and makes it a trigger.</summary>
    public void UpdateCollider()
    {
        m_collider ??= GetComponent<SphereCollider>();
        if (m_collider == null)
        {
            return;
        }

        m_collider.radius = m_magneticRadius;
        m_collider.isTrigger = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.GetComponentInParent<CollectibleBase>()?.StartGathering(transform, 0f);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateCollider();
    }
}
