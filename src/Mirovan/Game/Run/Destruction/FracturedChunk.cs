using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;

namespace Mirovan.Game.Run;

/// <summary>
/// One chunk of a pre-fractured model. While switched on, the chunk watches whether it has broken away
/// from its building: a chunk whose body is dynamic and has moved more than <see cref="DETACH_DISTANCE"/>
/// from where it stood when switched on counts as detached. A detached chunk shrinks away over the
/// gameplay configuration's <c>BuildingChunkShrinkTime</c> and is then destroyed; the piece id of a
/// building chunk is saved first, so that the piece stays destroyed when the level is loaded again.
/// </summary>
public class FracturedChunk : Behaviour
{
    /// <summary>How far (units) a loose chunk must move before it counts as broken away: half a chunk.</summary>
    public const float DETACH_DISTANCE = 0.5f;

    private Rigidbody? m_body;
    private Vector3 m_enabledPosition;
    private float m_shrinkTime;

    /// <summary>Set once the chunk has broken away from its building.</summary>
    public bool IsDetachedChunk { get; private set; }

    /// <summary>Seconds of game time the chunk has been shrinking.</summary>
    public float ShrinkTime => m_shrinkTime;

    protected override void Awake() => m_body = GetComponent<Rigidbody>();

    protected override void OnEnable() => m_enabledPosition = transform.position;

    protected override void Update()
    {
        if (!IsDetachedChunk)
        {
            if (m_body is not { IsAlive: true, isKinematic: false }
                || (transform.position - m_enabledPosition).sqrMagnitude <= DETACH_DISTANCE * DETACH_DISTANCE)
            {
                return;
            }

            IsDetachedChunk = true;
        }

        float shrinkDuration = GameplayConfiguration.instance?.BuildingChunkShrinkTime ?? 3f;
        m_shrinkTime += Time.deltaTime;
        if (m_shrinkTime < shrinkDuration)
        {
            transform.localScale = Vector3.one * (1f - (m_shrinkTime / shrinkDuration));
            return;
        }

        SaveDestroyed();
        Destroy(gameObject);
        enabled = false;
    }

    /// <summary>Saves the piece's id; a headquarters piece only falls when its level is won, which forgets the ids anyway.</summary>
    private void SaveDestroyed()
    {
        if (GetComponent<SerializableGO>() is not { } piece || GameManager.instance is not { } manager
            || GetComponentInParent<MainEvil>() is not null)
        {
            return;
        }

        List<int> destroyed = manager.Progress.destroyedExplosives;
        if (!destroyed.Contains(piece.ID))
        {
            destroyed.Add(piece.ID);
        }
    }
}
