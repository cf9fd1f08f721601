using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;

namespace Mirovan.Game.Run;

/// <summary>
/// One segment of the endless track: when the rocket enters its trigger a copy of its
/// destructibles appears at the segment; when it leaves, the segment moves on by
/// <see cref="moveZBy"/> and the copy goes.
/// </summary>
public class WorldSegment : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    /// <summary>The template of the segment's destructibles (scene data).</summary>
    public GameObject? destructablesPrefab;
    public GameObject? currentDestructablesGO;

    /// <summary>How far the segment moves along z when the rocket has passed, in units.</summary>
    public float moveZBy;

    public void OnTriggerEnter(Collider other)
    {
        if (destructablesPrefab != null && other.CompareTag(Tags.PLAYER))
        {
            currentDestructablesGO = Instantiate(destructablesPrefab, transform.position, Quaternion.identity);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.PLAYER))
        {
            return;
        }

        transform.position += new Vector3(0f, 0f, moveZBy);
        if (currentDestructablesGO != null)
        {
            Destroy(currentDestructablesGO);
            currentDestructablesGO = null;
        }
    }
}
