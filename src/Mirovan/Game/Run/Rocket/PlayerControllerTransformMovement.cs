using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Foundation;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Run;

/// <summary>
/// The rocket in flight, on the rocket's root object: it owns the rocket's body and flight state, moves
/// the rocket in every physics step while a level is in progress, lets the player steer by dragging,
/// burns fuel, lets the rocket fall when the fuel is gone, applies the speed boost and swaps the visible
/// model (the equipped cosmetic or the drill rocket). One per scene: a second destroys its own object.
/// </summary>
public class PlayerControllerTransformMovement : Behaviour
{
    public const float FLYING_HAPTICS_TIME_MIN = 0.2f;
    public const float FLYING_HAPTICS_TIME_MAX = 0.8f;

    /// <summary>The highest a flying rocket goes.</summary>
    public const float MAX_FLYING_HEIGHT = 150f;

    /// <summary>How far the ground probe looks down.</summary>
    public const float GROUND_PROBE_LENGTH = 100f;

    /// <summary>Degrees per second at which a rocket flying without steering levels its roll.</summary>
    public const float ROLL_LEVELLING_SPEED = 60f;

    /// <summary>A falling rocket below this height has left the world: it counts as a ground contact.</summary>
    public const float FALL_LIMIT_HEIGHT = -50f;

    /// <summary>How far from level <see cref="RotateRocket"/> lets the nose go, up or down.</summary>
    public const float ROTATE_ROCKET_PITCH_LIMIT = 90f;

    /// <summary>Seconds of game time between the hold that hides the steering hint and the hint's going.</summary>
    public const float HIDE_TUTORIAL_DELAY = 0.15f;

    public static PlayerControllerTransformMovement? instance;

    /// <summary>How long the pointer must be held during the tutorial flight.</summary>
    public float TUTORIAL_HOLDING_TIME_TO_HIDE = 1.5f;

    public Rigidbody? myRigidbody;

    /// <summary>Result of the last ground probe.</summary>
    public bool isGrounded = true;

    public rocketState currentState;

    /// <summary>The player object of the current model.</summary>
    public AbstractPlayer? player;

    /// <summary>Origin of the ground probe (the rocket's own transform when unset).</summary>
    public Transform? downRaycastCastTR;

    public LayerMask downRaycastLayerMask = new(Physics.DefaultRaycastLayers);

    /// <summary>The rocket counts as grounded when the probe hits nearer than this.</summary>
    public float rayEpsilon = 0.51f;

    /// <summary>The start pose: Euler degrees and world position.</summary>
    public Vector3 playerStartRotation;

    public Vector3 playerStartPosition;

    /// <summary>The model shown while the drill is active.</summary>
    public GameObject? m_drillModelTemplate;

    /// <summary>The model shown for a catalogue record that has no model of its own.</summary>
    public GameObject? m_defaultModelTemplate;

    /// <summary>The boost factor applied to the flight velocity.</summary>
    public float m_speedFactor = 1f;

    /// <summary>Time left before the tutorial hint is hidden.</summary>
    public float m_tutorialHoldTimer;

    private GameObject? m_currentModel;
    private PlayerCharacter? m_playerCharacter;

    // The pointer position (pixels) at the previous step of RotateRocket, apart from the player object's.
    private Vector2 m_rotateRocketPrevPointerPos;

    static PlayerControllerTransformMovement() => StaticState.Register(() => instance = null);

    /// <summary>The <see cref="Run.PlayerCharacter"/> of the current model.</summary>
    public PlayerCharacter? PlayerCharacter => m_playerCharacter;

    /// <summary>The current model object, a child of the controller.</summary>
    public GameObject? CurrentModel => m_currentModel;

    /// <summary>Shows the model of the cosmetic with this client id (the default cosmetic's for an id the catalogue lacks).</summary>
    public void EquipCosmetic(string? clientID)
    {
        GameObject? model = CosmeticManager.Instance?.GetCosmeticFromClientID(clientID).gameObject;
        ChangeModel(model != null && model.IsAlive ? model : m_defaultModelTemplate);
    }

    /// <summary>Shows <paramref name="template"/> as the rocket's model and puts the rocket back on its start pose.</summary>
    public void ChangeModel(GameObject? template)
    {
        if (m_currentModel != null)
        {
            Destroy(m_currentModel);
        }

        m_currentModel = null;
        m_playerCharacter = null;
        if (template != null)
        {
            m_currentModel = Instantiate(template, transform);
            m_playerCharacter = m_currentModel.GetComponent<PlayerCharacter>();
        }
        else
        {
            Log.Warning("The rocket has no model to show");
        }

        player = new RocketPlayer(transform, m_playerCharacter?.trialAndParticleGO, m_playerCharacter?.startingParticle);
        player.ResetPlayer();
    }

    public void HidePlayer()
    {
        if (m_currentModel != null)
        {
            m_currentModel.SetActive(false);
        }
    }

    public void UnhidePlayer()
    {
        if (m_currentModel != null)
        {
            m_currentModel.SetActive(true);
        }
    }

    /// <summary>Probes straight down for the ground; a probe that hits nothing leaves <see cref="isGrounded"/> as it was.</summary>
    public bool IsPlayerGrounded()
    {
        Vector3 origin = (downRaycastCastTR != null ? downRaycastCastTR : transform).position;
        if (Physics.Raycast(origin, Vector3.down, out RaycastHit hit, GROUND_PROBE_LENGTH, downRaycastLayerMask))
        {
            isGrounded = hit.distance < rayEpsilon;
        }

        return isGrounded;
    }

    /// <summary>Keeps the rocket's height within [0, <paramref name="value"/>], x and z unchanged.</summary>
    public void ClampHeight(float value)
    {
        Vector3 position = transform.position;
        float height = MathX.Clamp(position.y, 0f, value);
        if (height != position.y)
        {
            transform.position = new Vector3(position.x, height, position.z);
        }
    }

    public float ClampAngle(float angle, float min, float max) => AbstractPlayer.ClampAngle(angle, min, max);

    /// <summary>
    /// A steering step of its own: as the player object's steering (a turn of the player's sensitivity
    /// along the pointer's move since the last step, yaw within the configured limits, roll levelled, a
    /// falling rocket only turning sideways), but with the pitch allowed to ±90 degrees and the previous
    /// pointer position kept here.
    /// </summary>
    public void RotateRocket()
    {
        if (player is null)
        {
            return;
        }

        Vector2 pointer = (Vector2)PointerInput.mousePosition;
        Vector2 drag = (pointer - m_rotateRocketPrevPointerPos).normalized;
        Vector3 euler = transform.eulerAngles;
        GameplayConfiguration configuration = GameplayConfiguration.instance ?? new GameplayConfiguration();
        float pitch = ClampAngle(euler.x - (drag.y * player.rotateMul), -ROTATE_ROCKET_PITCH_LIMIT, ROTATE_ROCKET_PITCH_LIMIT);
        float yaw = ClampAngle(euler.y + (drag.x * player.rotateMul), configuration.clampAngleMin, configuration.clampAngleMax);
        if (currentState == rocketState.falling)
        {
            pitch = euler.x;
        }

        transform.eulerAngles = new Vector3(pitch, yaw, 0f);
        m_rotateRocketPrevPointerPos = pointer;
    }

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        if (myRigidbody == null)
        {
            myRigidbody = GetComponent<Rigidbody>();
        }

        GameplayConfiguration configuration = GameplayConfiguration.instance ?? new GameplayConfiguration();
        if (myRigidbody != null)
        {
            myRigidbody.mass = configuration.playerMass;
            myRigidbody.drag = configuration.playerDrag;
        }

        currentState = rocketState.grounded;
        GameplayEvents.ActivateBoost += OnActivateBoost;
        GameplayEvents.ActivateDrillSystem += OnActivateDrillSystem;
        GameplayEvents.RocketExplosion += OnRocketExplosion;
        GameplayEvents.GameStarted += OnGameStarted;
        UnlockManager.CosmeticEquipped += OnCosmeticEquipped;
    }

    protected override void OnEnable() =>
        MessageBroadcaster.AddListener<GameState, GameState>(GameManager.PRE_GAME_STATE_CHANGE, OnPreGameStateChange);

    protected override void OnDisable() =>
        MessageBroadcaster.RemoveListener<GameState, GameState>(GameManager.PRE_GAME_STATE_CHANGE, OnPreGameStateChange);

    protected override void Start() => EquipCosmetic(EquippedCosmeticID);

    protected override void OnDestroy()
    {
        GameplayEvents.ActivateBoost -= OnActivateBoost;
        GameplayEvents.ActivateDrillSystem -= OnActivateDrillSystem;
        GameplayEvents.RocketExplosion -= OnRocketExplosion;
        GameplayEvents.GameStarted -= OnGameStarted;
        UnlockManager.CosmeticEquipped -= OnCosmeticEquipped;
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void FixedUpdate()
    {
        if (LevelManager.instance is not { LevelInProgress: true } || player is null || myRigidbody is null)
        {
            return;
        }

        IsPlayerGrounded();
        switch (currentState)
        {
            case rocketState.flying:
                FlyingStep(player, myRigidbody);
                break;
            case rocketState.falling:
                FallingStep(player, myRigidbody);
                break;
        }

        if (currentState is rocketState.falling or rocketState.grounded && !myRigidbody.isKinematic
            && transform.position.y < FALL_LIMIT_HEIGHT)
        {
            Log.Warning("The falling rocket left the world; it counts as a ground contact");
            GetComponent<PlayerExplosion>()?.DoCollision(Tags.GROUND);
        }
    }

    private static bool PointerHeld() => PointerInput.GetMouseButton(0) || PointerInput.touchCount > 0;

    private void FlyingStep(AbstractPlayer flyer, Rigidbody body)
    {
        InputManager? fuel = InputManager.instance;
        fuel?.UseEnergy();
        body.useGravity = false;
        ClampHeight(MAX_FLYING_HEIGHT);
        body.isKinematic = false;
        body.velocity = KeepWithinFlyingHeight(transform.forward * (flyer.flyBaseSpeed * m_speedFactor));
        if ((fuel?.currentEnergyLeft ?? 0f) <= 0f && m_speedFactor == 1f)
        {
            currentState = rocketState.falling;
        }

        if (PointerHeld())
        {
            flyer.RotatePlayer();
            if (GameManager.instance is { } manager && !manager.Progress.tutorialDone && m_tutorialHoldTimer > 0f)
            {
                m_tutorialHoldTimer -= Time.fixedUnscaledDeltaTime;
                if (m_tutorialHoldTimer < 0f)
                {
                    this.Invoke(GameplayEvents.SendHideTutorialEvent, HIDE_TUTORIAL_DELAY);
                }
            }

            return;
        }

        m_tutorialHoldTimer = TUTORIAL_HOLDING_TIME_TO_HIDE;
        Vector3 euler = transform.eulerAngles;
        if (euler.z != 0f)
        {
            transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.Euler(euler.x, euler.y, 0f), ROLL_LEVELLING_SPEED * Time.fixedDeltaTime);
        }
    }

    /// <summary>Cuts the vertical part of a flying step's velocity so that the step ends within [0, 150].</summary>
    private Vector3 KeepWithinFlyingHeight(Vector3 velocity)
    {
        float step = Time.fixedDeltaTime;
        float height = transform.position.y;
        float next = height + (velocity.y * step);
        if (step > 0f && (next > MAX_FLYING_HEIGHT || next < 0f))
        {
            velocity.y = (MathX.Clamp(next, 0f, MAX_FLYING_HEIGHT) - height) / step;
        }

        return velocity;
    }

    private void FallingStep(AbstractPlayer flyer, Rigidbody body)
    {
        if (m_playerCharacter?.trialAndParticleGO is { } trail && trail.IsAlive)
        {
            trail.SetActive(false);
        }

        body.useGravity = true;
        body.isKinematic = false;
        GameplayConfiguration configuration = GameplayConfiguration.instance ?? new GameplayConfiguration();
        Vector3 euler = transform.eulerAngles;
        transform.rotation = Quaternion.RotateTowards(transform.rotation, Quaternion.Euler(90f, euler.y, euler.z), configuration.fallDeltaAngle * Time.fixedDeltaTime);
        if (PointerHeld())
        {
            flyer.RotatePlayer();
        }

        body.velocity = transform.forward * flyer.flyBaseSpeed;
        if (IsPlayerGrounded())
        {
            currentState = rocketState.grounded;
        }
    }

    private void OnPreGameStateChange(GameState newState, GameState previousState)
    {
        switch (newState)
        {
            case GameState.Gameplay:
                currentState = rocketState.upping;
                m_tutorialHoldTimer = TUTORIAL_HOLDING_TIME_TO_HIDE;
                break;
            case GameState.PreGameplay:
                if (player != null)
                {
                    StartRoutine(player.Launch());
                }

                break;
            case GameState.Menu:
                player?.ResetPlayer();
                break;
        }
    }

    private static string? EquippedCosmeticID => CosmeticManager.Instance?.GetClientIDOfCurrentCosmetic();

    private void OnCosmeticEquipped(string clientID) => EquipCosmetic(clientID);

    private void OnActivateBoost() => StartRoutine(Boost());

    private void OnActivateDrillSystem() => ChangeModel(m_drillModelTemplate);

    private void OnRocketExplosion() => currentState = rocketState.exploided;

    private void OnGameStarted()
    {
        EquipCosmetic(EquippedCosmeticID);
        UnhidePlayer();
    }

    private IEnumerator Boost()
    {
        GameSettings.BoostSettings boost = Velmora.GetGameSettings()?.gameplaySettings?.boostSettings ?? new GameSettings.BoostSettings();
        if (m_playerCharacter?.boostFX is { } effect && effect.IsAlive)
        {
            effect.SetActive(true);
        }

        m_speedFactor = boost.boostSpeedIncrease;
        yield return new WaitForSeconds(boost.boostSpeedDuration);
        m_speedFactor = 1f;
        if (m_playerCharacter?.boostFX is { } after && after.IsAlive)
        {
            after.SetActive(false);
        }
    }
}
