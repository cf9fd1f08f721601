using System.Collections;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Foundation;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Run;

/// <summary>
/// The rocket's player object, made by the flight controller for every rocket model: the flight's
/// base speed and steering sensitivity, the launch from the pad to the launch height, the reset to
/// the start pose between runs and the steering by the player's drag.
/// </summary>
public abstract class AbstractPlayer
{
    /// <summary>Seconds on the launch camera before the rocket rises.</summary>
    public const float LAUNCH_CAMERA_TIME = 0.75f;

    /// <summary>Steering never takes the nose further than this from level, up or down.</summary>
    public const float PITCH_LIMIT = 89f;

    public Animator? playerAnim;

    /// <summary>The transform that the launch moves: the controller's own.</summary>
    public Transform playerTrans;

    /// <summary>Set by the model's jump animation hook.</summary>
    public bool isFlying;

    /// <summary>The pointer position (pixels) at the previous steering step.</summary>
    public Vector2 prevPointerPos;

    public PlayerControllerTransformMovement? playerCtrl;

    /// <summary>The roll kept by <see cref="RotateBySelf"/>.</summary>
    public float angleZ;

    protected AbstractPlayer(Animator? anim, Transform trans)
    {
        playerAnim = anim;
        playerTrans = trans;
        playerCtrl = PlayerControllerTransformMovement.instance;
    }

    /// <summary>Units per second before the boost factor.</summary>
    public float flyBaseSpeed { get; set; }

    /// <summary>Degrees the rocket turns per physics step of drag.</summary>
    public float rotateMul { get; set; }

    /// <summary>
    /// The angle rule of steering (min ≤ 0 ≤ max): a negative angle gains 360; then an angle above 180
    /// is kept at or above min + 360, any other at or below max.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < 0f)
        {
            angle += 360f;
        }

        return angle > 180f ? MathF.Max(angle, min + 360f) : MathF.Min(angle, max);
    }

    /// <summary>
    /// The launch: 0.75 s on the launch camera, then the rise to the launch point (which climbs with the
    /// upgrade level) and the turn to level flight, then free flight on the run camera.
    /// </summary>
    public virtual IEnumerator Launch()
    {
        PlayerCharacter? character = playerCtrl?.PlayerCharacter;
        SetActive(character?.startingParticle, true);
        SetActive(character?.trialAndParticleGO, true);
        CameraManager.instance?.ActivateCamera(CameraType.LaunchCamera_03);
        yield return new WaitForSeconds(LAUNCH_CAMERA_TIME);

        GameplayEvents.SendRocketLaunchedEvent();
        GameplayConfiguration configuration = GameplayConfiguration.instance ?? new GameplayConfiguration();
        Vector3 launchPoint = LaunchPoint(configuration, ProjectUpgradeManager.Instance?.GetLevelMean() ?? 0f);
        Tween rise = Tweens.Move(playerTrans, launchPoint, configuration.launchTimerAnim);
        Tweens.Rotate(playerTrans, Vector3.zero, configuration.launchTimerAnim).SetEase(Ease.InQuad);
        yield return rise.WaitForCompletion();

        SetActive(character?.startingParticle, false);
        if (CameraManager.instance is { } cameras)
        {
            cameras.DefaultCamera();
            cameras.ChangeUpdateMethod(CameraUpdateMethod.FixedUpdate, CameraUpdateMethod.FixedUpdate);
        }

        if (playerCtrl != null)
        {
            playerCtrl.currentState = rocketState.flying;
        }

        if (GameManager.instance is { } manager && !manager.Progress.tutorialDone)
        {
            GameplayEvents.SendShowTutorialEvent();
        }

        GameplayEvents.SendRocketStartsFlyingEvent();
    }

    /// <summary>The launch point: the configured height point, raised by the mean upgrade level times its multiplier.</summary>
    public static Vector3 LaunchPoint(GameplayConfiguration configuration, float levelMean)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        return configuration.desiredHeightPoint + new Vector3(0f, levelMean * configuration.desiredHeightPointMultiplier, 0f);
    }

    /// <summary>Puts the rocket back on its start pose, kinematic, with the speeds of the current settings.</summary>
    public virtual void ResetPlayer()
    {
        playerTrans.gameObject.SetActive(true);
        if (playerCtrl == null)
        {
            return;
        }

        playerCtrl.gameObject.SetActive(true);
        Transform controller = playerCtrl.transform;
        controller.SetPositionAndRotation(playerCtrl.playerStartPosition, Quaternion.Euler(playerCtrl.playerStartRotation));
        playerCtrl.currentState = rocketState.grounded;
        if (playerCtrl.myRigidbody is { } body)
        {
            body.velocity = Vector3.zero;
            body.isKinematic = true;
            body.useGravity = false;
            body.constraints = RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        }

        GameSettings.GameplaySettings gameplay = Velmora.GetGameSettings()?.gameplaySettings ?? new GameSettings.GameplaySettings();
        flyBaseSpeed = gameplay.rocketSpeed + (ProjectUpgradeManager.Instance?.GetSpeedBoostValue() ?? 0f);
        rotateMul = gameplay.controlSensitivity;
        Log.Warning("flybasespeed= = " + flyBaseSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        CameraManager.instance?.ChangeUpdateMethod(CameraUpdateMethod.LateUpdate, CameraUpdateMethod.LateUpdate);
        GameplayEvents.SendUpdateGUIEvent();
    }

    /// <summary>
    /// One steering step while the pointer is held: the rocket turns by <see cref="rotateMul"/> degrees
    /// along the direction the pointer moved since the last step (a pointer that did not move turns
    /// nothing); the roll is levelled, and a falling rocket only turns sideways.
    /// </summary>
    public virtual void RotatePlayer()
    {
        if (playerCtrl == null)
        {
            return;
        }

        Vector2 pointer = (Vector2)PointerInput.mousePosition;
        Vector2 drag = (pointer - prevPointerPos).normalized;
        Transform controller = playerCtrl.transform;
        Vector3 euler = controller.eulerAngles;
        GameplayConfiguration configuration = GameplayConfiguration.instance ?? new GameplayConfiguration();
        float pitch = ClampAngle(euler.x - (drag.y * rotateMul), -PITCH_LIMIT, PITCH_LIMIT);
        float yaw = ClampAngle(euler.y + (drag.x * rotateMul), configuration.clampAngleMin, configuration.clampAngleMax);
        if (playerCtrl.currentState == rocketState.falling)
        {
            pitch = euler.x;
        }

        controller.eulerAngles = new Vector3(pitch, yaw, 0f);
        prevPointerPos = pointer;
    }

    /// <summary>Rolls the rocket by the horizontal part of <paramref name="direction"/>.</summary>
    public virtual void RotateBySelf(Vector2 direction)
    {
        if (playerCtrl == null)
        {
            return;
        }

        Transform controller = playerCtrl.transform;
        Vector3 euler = controller.eulerAngles;
        angleZ = euler.z - (rotateMul * direction.x);
        controller.eulerAngles = new Vector3(euler.x, euler.y, angleZ);
    }

    private static void SetActive(GameObject? target, bool value)
    {
        if (target != null && target.IsAlive)
        {
            target.SetActive(value);
        }
    }
}
