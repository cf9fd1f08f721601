using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Screens;

/// <summary>
/// The checkpoint-rings minigame: a checkpoint ring stands at each station of the path, only the next
/// one shown. Flying through it shows the hidden ring of coins 2 units behind it and, after a short
/// delay, pulls those coins to the rocket; the next checkpoint appears at once. Rings are released
/// strictly in order, whichever checkpoint reported.
/// </summary>
public class RingsMinigame : CoinsSnakeMinigame
{
    /// <summary>Seconds between a checkpoint's reach and its coins setting off toward the rocket.</summary>
    public const float COINS_GATHERING_DELAY = 0.5f;

    /// <summary>How far a coin ring hangs behind its checkpoint, in world units.</summary>
    public const float COINS_RING_OFFSET_FROM_CHECKPOINT = 2f;

    /// <summary>The checkpoint ring (with a <see cref="CheckPoint"/> and a trigger collider).</summary>
    public GameObject? m_ringPrefab;

    /// <summary>Index of the next coin ring to release.</summary>
    public int m_activeRingIdx;

    /// <summary>One checkpoint per coin ring, in the same order.</summary>
    public List<GameObject> m_checkPoints = [];

    public override void UpdateParametersFromGameSettings(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.minigameSettings is { } minigames)
        {
            m_isAvailable = minigames.ringsOn;
        }
    }

    /// <summary>Places the hidden coin rings, then a checkpoint where each ring stood and the ring just behind it.</summary>
    public override void HandlePathUpdated()
    {
        base.HandlePathUpdated();
        if (m_ringPrefab == null)
        {
            Log.Error($"The minigame \"{name}\" has no checkpoint template; its coin rings cannot be reached");
            return;
        }

        for (int i = 0; i < m_ringObjs.Count; i++)
        {
            Transform ring = m_ringObjs[i].transform;
            GameObject checkPoint = Instantiate(m_ringPrefab, ring.position, ring.rotation, transform);
            checkPoint.SetActive(i == 0);
            m_checkPoints.Add(checkPoint);
            ring.position += ring.forward * COINS_RING_OFFSET_FROM_CHECKPOINT;
        }
    }

    /// <summary>Hides the ring until its checkpoint is reached; it carries no centre coin.</summary>
    public override void CustomizeRing(GameObject ring)
    {
        ArgumentNullException.ThrowIfNull(ring);
        ring.SetActive(false);
    }

    public override void ClearPath()
    {
        base.ClearPath();
        foreach (GameObject checkPoint in m_checkPoints)
        {
            Destroy(checkPoint);
        }

        m_checkPoints.Clear();
        m_activeRingIdx = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GameplayEvents.CheckPointReached += OnCheckPointReached;
    }

    protected override void OnDisable()
    {
        GameplayEvents.CheckPointReached -= OnCheckPointReached;
        base.OnDisable();
    }

    private void OnCheckPointReached(CheckPoint checkPoint)
    {
        if (m_activeRingIdx >= m_ringObjs.Count)
        {
            return;
        }

        GameObject ring = m_ringObjs[m_activeRingIdx];
        ring.SetActive(true);
        if (PlayerControllerTransformMovement.instance is { } rocket && rocket.IsAlive)
        {
            foreach (CollectibleBase collectible in ring.GetComponentsInChildren<CollectibleBase>(true))
            {
                collectible.StartGathering(rocket.transform, COINS_GATHERING_DELAY);
            }
        }

        m_activeRingIdx++;
        if (m_activeRingIdx < m_checkPoints.Count && m_checkPoints[m_activeRingIdx] is { IsAlive: true } next)
        {
            next.SetActive(true);
        }
    }
}
