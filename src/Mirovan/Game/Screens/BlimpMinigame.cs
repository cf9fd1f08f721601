using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Game.Run;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Screens;

/// <summary>
/// The blimp minigame: a blimp waits at the start of the path until the rocket flies, then drifts along
/// the path at <see cref="m_blimpSpeed"/> and halts at its end. Ramming it (a contact of the object tagged
/// "Player" with a collider of the minigame) blows it up and pays the sum of the three upgrade prices
/// times <see cref="m_blimpMultiplier"/> into the run's minigame coins, once per start.
/// </summary>
public class BlimpMinigame : PathMinigameBase, ITriggerEnterHandler, ITriggerStayHandler, ICollisionStayHandler
{
    /// <summary>Seconds the explosion effect lives.</summary>
    public const float EXPLOSION_LIFETIME = 5f;

    /// <summary>Factor on the payout, from the settings.</summary>
    public float m_blimpMultiplier = 1f;

    /// <summary>The blimp model, a child of the minigame.</summary>
    public Transform? m_blimp;

    /// <summary>World units per second of game time along the path.</summary>
    public float m_blimpSpeed = 0.1f;

    /// <summary>Position on the path, 0 (start) to 1 (end).</summary>
    public float m_progress;

    /// <summary>The effect shown where the blimp is hit.</summary>
    public GameObject? m_blimpExplosionFx;

    public bool m_isAvailable;

    public override bool IsAvailable() => m_isAvailable;

    public override void UpdateParametersFromGameSettings(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.minigameSettings is { } minigames)
        {
            m_isAvailable = minigames.blimpOn;
            m_blimpMultiplier = minigames.blimpMultiplier;
        }
    }

    public override void HandlePathUpdated() => PlaceBlimp();

    public void OnTriggerEnter(Collider other) => Touch(other);

    public void OnTriggerStay(Collider other) => Touch(other);

    public void OnCollisionStay(Collision collision)
    {
        ArgumentNullException.ThrowIfNull(collision);
        Touch(collision.collider);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_blimp != null)
        {
            m_blimp.gameObject.SetActive(true);
        }

        m_progress = 0f;
        PlaceBlimp();
        GameplayEvents.RocketStartsFlying += OnRocketStartsFlying;
    }

    protected override void OnDisable()
    {
        GameplayEvents.RocketStartsFlying -= OnRocketStartsFlying;
        base.OnDisable();
    }

    /// <summary>
    /// The payout: the three prices summed as whole numbers, times the multiplier, to the nearest whole
    /// number with halves to the even one. It is never negative, and a sum beyond the 64-bit range is held there.
    /// </summary>
    public long Payout()
    {
        double product = System.Math.Round(m_blimpMultiplier * (double)MinigameCoins.CostSum(), MidpointRounding.ToEven);
        if (!(product > 0d))
        {
            if (product < 0d)
            {
                Log.Warning($"The blimp's multiplier {m_blimpMultiplier} makes a negative payout; it pays nothing");
            }

            return 0;
        }

        return product >= long.MaxValue ? long.MaxValue : (long)product;
    }

    private void OnRocketStartsFlying()
    {
        StopAllRoutines();
        StartRoutine(Travel());
    }

    private IEnumerator Travel()
    {
        while (m_progress < 1f)
        {
            m_progress = m_pathDistance > 0f ? MathX.Clamp01(m_progress + (Time.deltaTime * m_blimpSpeed / m_pathDistance)) : 1f;
            PlaceBlimp();
            yield return null;
        }
    }

    private void PlaceBlimp()
    {
        if (m_blimp == null)
        {
            return;
        }

        Waypoint sample = GetSmoothWayPoint(m_progress * m_pathDistance);
        m_blimp.position = sample.position;
        if (sample.direction.sqrMagnitude > 0f)
        {
            m_blimp.rotation = Quaternion.LookRotation(sample.direction, transform.up);
        }
    }

    /// <summary>The rocket rammed the blimp: it vanishes in an explosion and pays, once, since a hidden blimp can no longer be touched.</summary>
    private void Touch(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (m_blimp == null || !m_blimp.gameObject.activeSelf || !other.CompareTag(Tags.PLAYER))
        {
            return;
        }

        m_blimp.gameObject.SetActive(false);
        if (m_blimpExplosionFx != null)
        {
            GameObject effect = Instantiate(m_blimpExplosionFx, m_blimp.position, Quaternion.identity);
            effect.SetActive(true);
            Destroy(effect, EXPLOSION_LIFETIME);
        }

        LevelManager.instance?.AddCurrentCoinsForMinigames(Payout());
    }
}
