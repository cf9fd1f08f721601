using System.Collections;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Foundation;
using VLHaptics.Haptics;

namespace Mirovan.Game.Run;

/// <summary>
/// What the rocket's contacts do. The first contact of a run with a building piece or the ground
/// explodes the rocket: the pieces within the upgraded radius are freed and pay into the run's coins,
/// their ids are saved, and 3.4 s later the run ends without a win. A contact with the headquarters
/// collapses it in slow motion, every piece of it pays, and the run ends with the level won. With the
/// drill, piece and ground contacts explode without ending the flight until the fuel is out.
/// </summary>
public class PlayerExplosion : Behaviour, ICollisionStayHandler, ITriggerStayHandler
{
    public const float DRILLING_EXPLOSION_RADIUS_FACTOR = 0.3f;
    public const int BUILDING_EXPLOSION_HAPTICS_BRUST_AMOUNT = 8;
    public const int EVIL_TOWER_EXPLOSION_HAPTICS_BRUST_AMOUNT = 16;
    public const float DELAY_BEFORE_DISPLAYING_LEVEL_COMPLETE = 3.0f;

    /// <summary>Seconds on the explosion camera before an ordinary explosion frees its pieces.</summary>
    public const float EXPLOSION_CAMERA_DELAY = 0.4f;

    /// <summary>How far up the explosion's sphere is swept.</summary>
    public const float EXPLOSION_CAST_LENGTH = 100f;

    public const float PIECE_TORQUE = 1000f;

    /// <summary>Real seconds after which a freed piece's collider object is destroyed.</summary>
    public const float PIECE_DESTROY_DELAY = 2.25f;

    public const float EVIL_PIECE_TORQUE = 100f;
    public const float SLOW_MOTION_TIME_SCALE = 0.1f;
    public const float SLOW_MOTION_TWEEN_TIME = 0.3f;
    public const float NORMAL_FIXED_DELTA_TIME = 0.02f;

    /// <summary>The explosion effect's template.</summary>
    public GameObject? exployParticle;

    /// <summary>While set, contacts are ignored.</summary>
    public bool _explodeOnce = true;

    public bool m_drillSystemOn;

    /// <summary>The explosion effect, made from <see cref="exployParticle"/> at the first explosion and reused.</summary>
    public GameObject? m_reusedParticle;

    public CapsuleCollider? m_capsuleCollider;

    /// <summary>The explosion radius of the current contact.</summary>
    public float _radius;

    /// <summary>Pieces freed by this run's explosions (ordinary and headquarters pieces alike).</summary>
    public int m_piecesFreed;

    private bool m_slowMotion;

    /// <summary>The one-off effects of the current run, gone when their particles are or when the run is.</summary>
    private readonly List<GameObject> m_runEffects = [];

    /// <summary>The contact rule; <paramref name="otherTag"/> is the tag of what the rocket touched.</summary>
    public void DoCollision(string otherTag)
    {
        if (_explodeOnce)
        {
            return;
        }

        if (GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = true;
        }

        _radius = ProjectUpgradeManager.Instance?.GetExplosionValue() ?? 0f;
        switch (otherTag)
        {
            case Tags.EXPLOSIVE:
                _explodeOnce = true;
                MarkTutorialDone();
                StartRoutine(Exploy());
                break;
            case Tags.GROUND:
                _explodeOnce = true;
                Velmora.TriggerHaptics(HapticsManager.HapticType.MEDIUM);
                StartRoutine(Exploy());
                break;
            case Tags.EVIL:
                _explodeOnce = true;
                MarkTutorialDone();
                float radius = GameplayConfiguration.instance?.EvilExplosionRadius ?? 2f;
                Collider[] colliders = Physics.OverlapSphere(transform.position, radius, LayerMask.GetMask(Layers.EVIL_MASK));
                StartRoutine(HeadquartersOf(colliders) is { } headquarters ? ExployEvil(colliders, headquarters) : Exploy());
                break;
        }

        if (_explodeOnce)
        {
            GameplayEvents.SendRocketExplosionEvent();
            GameplayEvents.SendHideTutorialEvent();
        }
    }

    public void OnCollisionStay(Collision collision) => DoCollision(collision.collider.tag);

    public void OnTriggerStay(Collider other)
    {
        if (m_drillSystemOn)
        {
            DoCollision(other.tag);
        }
    }

    /// <summary>Returns the game to the menu.</summary>
    public void ResetLevel() => GameManager.instance?.GoToMenu();

    /// <summary>
    /// The explosion: frees every building piece the upgraded radius reaches (swept straight up),
    /// pays for them and, without the drill, ends the run after the delay.
    /// </summary>
    public IEnumerator Exploy()
    {
        float radiusFactor = DRILLING_EXPLOSION_RADIUS_FACTOR;
        if (m_drillSystemOn)
        {
            _explodeOnce = false;
        }
        else
        {
            CameraManager.instance?.ExplosionCamera();
            yield return new WaitForSeconds(EXPLOSION_CAMERA_DELAY);
            radiusFactor = 1f;
        }

        ParticleLifeTime(radiusFactor);
        CameraManager.instance?.CameraShake();
        long earnings = FreePieces();
        LevelManager.instance?.AddCurrentCoinsForDamage(earnings);
        if (m_drillSystemOn)
        {
            yield break;
        }

        Velmora.TriggerHaptics(HapticsManager.HapticType.HEAVY);
        PlayerControllerTransformMovement.instance?.HidePlayer();
        yield return new WaitForSeconds(DELAY_BEFORE_DISPLAYING_LEVEL_COMPLETE);
        GameManager.instance?.OnLevelWin(false);
    }

    /// <summary>
    /// The headquarters' collapse in slow motion: every piece of it falls and pays, and the level is won.
    /// Time runs at its normal rate again when the routine ends, however it ends.
    /// </summary>
    public IEnumerator ExployEvil(Collider[] colliders, MainEvil headquarters)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        ArgumentNullException.ThrowIfNull(headquarters);
        m_slowMotion = true;
        try
        {
            if (LevelManager.instance is { } levels)
            {
                levels.EvilTowerDestroyed = true;
            }

            CameraManager.instance?.ExplosionCamera();
            yield return new WaitForSeconds(0.5f);

            StartRoutine(TickingRandomHaptic());
            AssetsConfiguration? assets = AssetsConfiguration.instance;
            if (assets?.ExtraExplosionParticle_prefab is { } extra)
            {
                SpawnRunEffect(extra, transform.position);
            }

            long coins = 0;
            TweenTimeScale(SLOW_MOTION_TIME_SCALE);
            CameraManager.instance?.LongCameraShake();
            headquarters.DisableParitcle();
            PlayerControllerTransformMovement.instance?.HidePlayer();

            float multiplier = 1f;
            if (headquarters.GetComponent<DestructibleObject>() is { } building)
            {
                multiplier = building.m_coinMultiplier;
                building.Explode();
            }

            foreach (Rigidbody piece in headquarters.Rbs)
            {
                if (piece == null || !piece.IsAlive)
                {
                    continue;
                }

                piece.useGravity = true;
                piece.isKinematic = false;
                coins = LevelManager.SaturatingAdd(coins, Earnings(multiplier));
                m_piecesFreed++;
            }

            float force = GameplayConfiguration.instance?.LevelEndExplosionForce ?? 10f;
            Vector3 centre = headquarters.transform.position;
            foreach (Collider touched in colliders)
            {
                if (touched == null || !touched.IsAlive || touched.GetComponentInParent<Rigidbody>() is not { } body)
                {
                    continue;
                }

                body.AddTorque(SharedRandom.onUnitSphere * EVIL_PIECE_TORQUE);
                Vector3 outward = body.position - centre;
                body.AddForce(new Vector3(outward.x, 0f, outward.z).normalized * force);
            }

            if (assets?.EvilDustParticle_prefab is { } dust)
            {
                SpawnRunEffect(dust, new Vector3(centre.x, 0f, centre.z));
            }

            yield return new WaitForSeconds(0.35f);
            TweenTimeScale(1f);
            yield return new WaitForSeconds(4.8f);

            Velmora.TriggerHaptics(HapticsManager.HapticType.HEAVY);
            RestoreTime();
            LevelManager.instance?.AddCurrentCoinsForDamage(coins);
            GameManager.instance?.OnLevelWin(true);
        }
        finally
        {
            RestoreTime();
        }
    }

    /// <summary>51 pulses of random strength, 0.1 s apart.</summary>
    public IEnumerator TickingRandomHaptic()
    {
        HapticsManager.HapticType[] kinds = [HapticsManager.HapticType.LIGHT, HapticsManager.HapticType.MEDIUM, HapticsManager.HapticType.HEAVY];
        float t = 0f;
        do
        {
            Velmora.TriggerHaptics(kinds[SharedRandom.Range(0, kinds.Length)]);
            t += 0.1f;
            yield return new WaitForSeconds(0.1f);
        }
        while (t < 5f);
    }

    /// <summary>Moves the explosion effect to the rocket and sizes it to the radius times <paramref name="radiusFactor"/>.</summary>
    public void ParticleLifeTime(float radiusFactor)
    {
        if (m_reusedParticle == null || !m_reusedParticle.IsAlive)
        {
            if (exployParticle == null)
            {
                return;
            }

            m_reusedParticle = Instantiate(exployParticle);
        }

        m_reusedParticle.transform.position = transform.position;
        if (m_reusedParticle.GetComponentInChildren<ParticleSystem>(true) is { } particles)
        {
            particles.main.startSize = _radius * radiusFactor;
        }
    }

    protected override void Awake() => m_capsuleCollider = GetComponent<CapsuleCollider>();

    protected override void OnEnable()
    {
        MessageBroadcaster.AddListener<GameState, GameState>(GameManager.PRE_GAME_STATE_CHANGE, OnPreGameStateChange);
        GameplayEvents.ActivateDrillSystem += OnActivateDrillSystem;
        GameplayEvents.OutOfEnergy += OnOutOfEnergy;
    }

    protected override void OnDisable()
    {
        MessageBroadcaster.RemoveListener<GameState, GameState>(GameManager.PRE_GAME_STATE_CHANGE, OnPreGameStateChange);
        GameplayEvents.ActivateDrillSystem -= OnActivateDrillSystem;
        GameplayEvents.OutOfEnergy -= OnOutOfEnergy;
        if (m_slowMotion)
        {
            RestoreTime();
        }
    }

    private static MainEvil? HeadquartersOf(Collider[] colliders)
    {
        foreach (Collider touched in colliders)
        {
            if (touched.GetComponentInParent<MainEvil>() is { } headquarters)
            {
                return headquarters;
            }
        }

        return null;
    }

    private static long Earnings(float multiplier) => ProjectUpgradeManager.Instance?.GetEarnings(multiplier) ?? 0;

    private static void MarkTutorialDone()
    {
        if (GameManager.instance is { } manager)
        {
            manager.Progress.tutorialDone = true;
        }
    }

    private void TweenTimeScale(float endValue) =>
        Tweens.TimeScale(endValue, SLOW_MOTION_TWEEN_TIME)
            .SetTarget(this)
            .OnUpdate(() => Time.fixedDeltaTime = Time.timeScale * NORMAL_FIXED_DELTA_TIME);

    /// <summary>The cast of one explosion: frees, throws and pays for every piece it reaches; answers the coins.</summary>
    private long FreePieces()
    {
        RaycastHit[] hits = Physics.SphereCastAll(transform.position, _radius, Vector3.up, EXPLOSION_CAST_LENGTH, LayerMask.GetMask(Layers.EXPLOSIVE_MASK));
        float power = GameplayConfiguration.instance?.explosionPower ?? 0f;
        List<int>? destroyed = GameManager.instance?.Progress.destroyedExplosives;
        var freed = new List<GameObject>(hits.Length);
        float multiplier = 1f;
        long sum = 0;
        foreach (RaycastHit hit in hits)
        {
            Collider pieceCollider = hit.collider;
            if (pieceCollider == null || !pieceCollider.IsAlive)
            {
                continue;
            }

            GameObject hitObject = hit.rigidbody is { } hitBody ? hitBody.gameObject : pieceCollider.gameObject;
            if (hitObject.transform.parent is { } owner && owner.CompareTag(Tags.EVIL_MAIN))
            {
                continue;
            }

            if (pieceCollider.GetComponentInParent<Rigidbody>() is not { } body)
            {
                continue;
            }

            if (body.GetComponent<SerializableGO>() is { } piece)
            {
                destroyed?.Add(piece.ID);
            }

            body.isKinematic = false;
            body.useGravity = true;
            if (body.transform.parent?.GetComponent<DestructibleObject>() is { } building)
            {
                multiplier = building.m_coinMultiplier;
                building.Explode();
                building.EnablePhysicsTemporarily();
            }

            long earnings = Earnings(multiplier);
            body.AddTorque(SharedRandom.onUnitSphere * PIECE_TORQUE);
            freed.Add(pieceCollider.gameObject);
            pieceCollider.enabled = false;
            Vector3 r = SharedRandom.onUnitSphere;
            body.AddForce(new Vector3(r.x, 1f, r.z).normalized * power);
            sum = LevelManager.SaturatingAdd(sum, earnings);
            m_piecesFreed++;
        }

        if (freed.Count > 0)
        {
            StartRoutine(DestroyAfterRealTime(freed, PIECE_DESTROY_DELAY));
        }

        return sum;
    }

    private IEnumerator DestroyAfterRealTime(List<GameObject> pieces, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        foreach (GameObject piece in pieces)
        {
            if (piece != null && piece.IsAlive)
            {
                Destroy(piece);
            }
        }
    }

    private void RestoreTime()
    {
        m_slowMotion = false;
        Tweens.Kill(this);
        Time.timeScale = 1f;
        Time.fixedDeltaTime = NORMAL_FIXED_DELTA_TIME;
    }

    private void OnPreGameStateChange(GameState newState, GameState previousState)
    {
        switch (newState)
        {
            case GameState.Gameplay:
                _explodeOnce = false;
                m_piecesFreed = 0;
                break;
            case GameState.Menu:
                SetDrill(false);
                ClearRunEffects();
                break;
        }
    }

    /// <summary>
    /// Places a one-off effect of this run; it goes once its particle systems have played their cycle and
    /// their last particles have died (seconds of game time), and at the latest when the run ends.
    /// </summary>
    private void SpawnRunEffect(GameObject template, Vector3 position)
    {
        GameObject effect = Instantiate(template, position, Quaternion.identity);
        m_runEffects.RemoveAll(static e => e == null || !e.IsAlive);
        m_runEffects.Add(effect);
        float lifetime = 0f;
        foreach (ParticleSystem particles in effect.GetComponentsInChildren<ParticleSystem>(true))
        {
            ParticleSystemMainModule main = particles.main;
            if (main.loop)
            {
                return;
            }

            lifetime = MathF.Max(lifetime, (main.duration + main.startLifetime) / MathF.Max(main.simulationSpeed, float.Epsilon));
        }

        if (lifetime > 0f)
        {
            Destroy(effect, lifetime);
        }
    }

    private void ClearRunEffects()
    {
        foreach (GameObject effect in m_runEffects)
        {
            if (effect != null && effect.IsAlive)
            {
                Destroy(effect);
            }
        }

        m_runEffects.Clear();
    }

    private void OnActivateDrillSystem() => SetDrill(true);

    private void OnOutOfEnergy() => SetDrill(false);

    private void SetDrill(bool on)
    {
        m_drillSystemOn = on;
        if (m_capsuleCollider != null)
        {
            m_capsuleCollider.isTrigger = on;
        }
    }
}
