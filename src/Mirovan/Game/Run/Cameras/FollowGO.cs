using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Game.Run;

/// <summary>
/// Moves its object after a target, keeping the offset it had on its first frame: at once, or with
/// <see cref="smooth"/> by a critically damped smoothing of <see cref="damp"/> seconds.
/// </summary>
public class FollowGO : Behaviour
{
    public Transform? followGO;

    public float damp = 0.3f;

    public Vector3 moveOffset;

    public Vector3 velocity;

    public bool follow = true;

    public bool smooth;

    public Vector3 targetPosition;

    /// <summary>Switches following on or off.</summary>
    public void Follow() => follow = !follow;

    /// <summary>Follows another target with the same offset.</summary>
    public void SetNewTarget(Transform newTarget) => followGO = newTarget;

    public void SetMoveOffset(Vector3 offset) => moveOffset = offset;

    protected override void Start()
    {
        if (followGO is { } target && target.IsAlive)
        {
            moveOffset = transform.position - target.position;
        }
    }

    protected override void Update()
    {
        if (!follow || followGO is not { } target || !target.IsAlive)
        {
            return;
        }

        targetPosition = target.position + moveOffset;
        transform.position = smooth
            ? Vector3.SmoothDamp(transform.position, targetPosition, ref velocity, damp, Time.deltaTime)
            : targetPosition;
    }
}
