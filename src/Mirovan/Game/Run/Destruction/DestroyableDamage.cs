using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Game.Run;

/// <summary>
/// A damage marker with an optional target marker that floats <see cref="targetDistance"/> units
/// behind it, facing world forward. Its damage is given once the target is removed.
/// </summary>
public class DestroyableDamage : Behaviour
{
    public bool damageGiven;
    public int damage = 300;
    public int destructionMoney = 300;
    public bool spawnSmallParticle;
    public bool targetEnabled;
    public Vector3 targetOffset;
    public GameObject? target;
    public float targetDistance = 3f;

    /// <summary>0 once the damage was given; otherwise removes the target and answers the damage.</summary>
    public int GetDamageValue()
    {
        if (damageGiven)
        {
            return 0;
        }

        RemoveTarget();
        return damage;
    }

    /// <summary>Removes the target and places the target that is left, which is none: it only removes it.</summary>
    public void CreateTarget()
    {
        RemoveTarget();
        PlaceTarget();
    }

    protected override void Update()
    {
        base.Update();
        if (targetEnabled)
        {
            PlaceTarget();
        }
    }

    private void PlaceTarget()
    {
        if (target == null || !target.IsAlive)
        {
            return;
        }

        target.transform.rotation = Quaternion.LookRotation(Vector3.forward);
        target.transform.position = transform.position + targetOffset + (Vector3.back * targetDistance);
    }

    private void RemoveTarget()
    {
        if (target != null)
        {
            Destroy(target);
            target = null;
        }
    }
}
