using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Foundation;
using VLHaptics.Haptics;

namespace Mirovan.Game.Run;

/// <summary>Hooks that a rocket model's animations call: haptic pulses and the jump into flight.</summary>
public class PlayerControllerAnimationEvents : Behaviour
{
    /// <summary>Seconds of the turn to the jump angle.</summary>
    public const float JUMP_TURN_TIME = 0.13f;

    public static readonly Vector3 s_jumpAngles = new(-45f, 0f, 0f);

    private PlayerControllerTransformMovement? m_controller;

    public void Haptics_Light() => Velmora.TriggerHaptics(HapticsManager.HapticType.LIGHT);

    public void Haptics_Medium() => Velmora.TriggerHaptics(HapticsManager.HapticType.MEDIUM);

    public void Haptics_Heavy() => Velmora.TriggerHaptics(HapticsManager.HapticType.HEAVY);

    /// <summary>Turns the rocket nose up and, once turned, marks its player as flying.</summary>
    public void OnJump()
    {
        if (m_controller == null || !m_controller.IsAlive)
        {
            return;
        }

        PlayerControllerTransformMovement controller = m_controller;
        Tweens.Rotate(controller.transform, s_jumpAngles, JUMP_TURN_TIME).OnComplete(() =>
        {
            if (controller.player is { } flyer)
            {
                flyer.isFlying = true;
            }
        });
    }

    protected override void Start() => m_controller = PlayerControllerTransformMovement.instance;
}
