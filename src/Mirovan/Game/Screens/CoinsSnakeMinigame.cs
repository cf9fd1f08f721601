using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Screens;

/// <summary>
/// The coin-snake minigame: a ring of coins, with one more coin at its centre, hangs across the path at
/// every waypoint, shifted by a random offset to a spot clear of the level. The rocket's magnet pulls the
/// coins in. The coins together are worth the highest of the three upgrade prices.
/// </summary>
public class CoinsSnakeMinigame : PathMinigameBase
{
    /// <summary>The name of every ring object.</summary>
    public const string RING_NAME = "Coins Ring";

    /// <summary>Random spots a ring tries before its waypoint goes without one.</summary>
    public const int RING_PLACEMENT_TRIES = 11;

    /// <summary>One coin (with a <see cref="CoinCollectible"/>).</summary>
    public GameObject? m_coinPrefab;

    /// <summary>Coins on the circle of a ring.</summary>
    public int m_coinsPerRing = 8;

    /// <summary>Range (x min, y max) of a ring's random shift along the world x axis.</summary>
    public Vector2 m_ringOffsetX;

    /// <summary>Range (x min, y max) of a ring's random shift along the world y axis.</summary>
    public Vector2 m_ringOffsetY;

    /// <summary>The rings placed for the current path, in path order.</summary>
    public List<GameObject> m_ringObjs = [];

    public bool m_isAvailable;

    public override bool IsAvailable() => m_isAvailable;

    public override void UpdateParametersFromGameSettings(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.minigameSettings is { } minigames)
        {
            m_isAvailable = minigames.coinsOn;
        }
    }

    /// <summary>Places a ring at each waypoint where one fits, then shares the coin value out among the coins.</summary>
    public override void HandlePathUpdated()
    {
        for (int i = 0; i < m_waypoints.Count; i++)
        {
            Waypoint sample = GetSmoothWayPoint(m_waypointSeparation * i);
            for (int attempt = 0; attempt < RING_PLACEMENT_TRIES; attempt++)
            {
                Vector3 candidate = sample.position + new Vector3(
                    SharedRandom.Range(m_ringOffsetX.x, m_ringOffsetX.y),
                    SharedRandom.Range(m_ringOffsetY.x, m_ringOffsetY.y),
                    0f);
                if (Physics.CheckSphere(candidate, m_waypointRadius, m_collisionMask, QueryTriggerInteraction.Ignore))
                {
                    continue;
                }

                GameObject ring = CreateRing(candidate, sample.direction, m_waypointRadius, m_coinsPerRing);
                CustomizeRing(ring);
                m_ringObjs.Add(ring);
                break;
            }
        }

        SplitCoinValues();
    }

    /// <summary>
    /// A ring named <see cref="RING_NAME"/>, a child of the minigame at <paramref name="position"/> facing
    /// <paramref name="forward"/>, with <paramref name="coins"/> coins spaced evenly on a circle of
    /// <paramref name="radius"/> about its own z axis, across the path.
    /// </summary>
    public GameObject CreateRing(Vector3 position, Vector3 forward, float radius, int coins)
    {
        var ring = new GameObject(RING_NAME, transform);
        ring.transform.position = position;
        ring.transform.forward = forward;
        if (m_coinPrefab == null)
        {
            Log.Error($"The minigame \"{name}\" has no coin template; its rings stay empty");
            return ring;
        }

        for (int k = 0; k < coins; k++)
        {
            GameObject coin = Instantiate(m_coinPrefab, ring.transform);
            coin.transform.localPosition = Quaternion.AngleAxis(k * 360f / coins, Vector3.forward) * new Vector3(radius, 0f, 0f);
        }

        return ring;
    }

    /// <summary>Adds one coin at the ring's centre.</summary>
    public virtual void CustomizeRing(GameObject ring)
    {
        ArgumentNullException.ThrowIfNull(ring);
        if (m_coinPrefab != null)
        {
            Instantiate(m_coinPrefab, ring.transform).transform.localPosition = Vector3.zero;
        }
    }

    public override void ClearPath()
    {
        base.ClearPath();
        foreach (GameObject ring in m_ringObjs)
        {
            Destroy(ring);
        }

        m_ringObjs.Clear();
    }

    /// <summary>
    /// Shares the highest upgrade price H out among the n coins of the rings, in ring order: each is worth
    /// H / n, and the first H mod n one coin more, so together they are worth H. A share beyond the 32-bit
    /// range is held at its end.
    /// </summary>
    private void SplitCoinValues()
    {
        var coins = new List<CoinCollectible>();
        foreach (GameObject ring in m_ringObjs)
        {
            coins.AddRange(ring.GetComponentsInChildren<CoinCollectible>(true));
        }

        if (coins.Count == 0)
        {
            return;
        }

        long highest = MinigameCoins.HighestCost();
        long share = highest / coins.Count;
        long remainder = highest % coins.Count;
        for (int i = 0; i < coins.Count; i++)
        {
            coins[i].Value = MinigameCoins.ToInt(i < remainder ? share + 1 : share);
        }
    }
}
