using Mirovan.Engine.Core;
using Mirovan.Engine.Physics;

namespace Mirovan.Game.Run;

/// <summary>
/// A segment of the headquarters. Each frame while it stands at most 0.5 units high (local), it loses
/// its collider with a chance of 0.8, or else removes this component, which ends the draws.
/// </summary>
public class EvilSegment : Behaviour
{
    public const float SEGMENT_HEIGHT_LIMIT = 0.5f;
    public const float REMOVE_COLLIDER_CHANCE = 0.8f;

    protected override void Update()
    {
        if (transform.localPosition.y > SEGMENT_HEIGHT_LIMIT)
        {
            return;
        }

        if (SharedRandom.value < REMOVE_COLLIDER_CHANCE)
        {
            if (GetComponent<Collider>() is { } segmentCollider)
            {
                Destroy(segmentCollider);
            }
        }
        else
        {
            Destroy(this);
            enabled = false;
        }
    }
}
