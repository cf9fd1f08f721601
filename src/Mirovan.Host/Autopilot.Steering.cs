using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;

namespace Mirovan.Host;

public sealed partial class Autopilot
{
    private void Steer(int frame)
    {
        PlayerControllerTransformMovement? rocket = PlayerControllerTransformMovement.instance;
        if (rocket?.player is not { } flyer
            || rocket.currentState is not (rocketState.flying or rocketState.falling)
            || (Aim is null ? HeadquartersCentre() : Aim()) is not { } target)
        {
            ReleaseFinger();
            return;
        }

        Transform body = rocket.transform;
        Vector3 euler = body.eulerAngles;
        float pitch = MathX.DeltaAngle(0f, euler.x);
        float yaw = MathX.DeltaAngle(0f, euler.y);
        Vector3 toTarget = target - body.position;
        float yawError = MathX.DeltaAngle(yaw, MathF.Atan2(toTarget.x, toTarget.z) * (180f / MathF.PI));
        float pitchError = 0f;
        if (rocket.currentState == rocketState.flying)
        {
            if (frame % LOOKAHEAD_EVERY == 0)
            {
                m_heldPitch = BestPitch(rocket, flyer, target, pitch, yaw);
            }

            pitchError = m_heldPitch - pitch;
        }

        if (MathF.Abs(yawError) < AIM_TOLERANCE)
        {
            yawError = 0f;
        }

        if (MathF.Abs(pitchError) < AIM_TOLERANCE)
        {
            pitchError = 0f;
        }

        var drag = new Vector2(yawError, -pitchError);
        if (!m_fingerDown)
        {
            m_fingerPosition = new Vector2(DeviceScreen.width * 0.5f, DeviceScreen.height * 0.5f);
            m_finger.Press(0, m_fingerPosition.x, m_fingerPosition.y);
            m_fingerDown = true;
            return;
        }

        if (drag == Vector2.zero)
        {
            m_finger.Wait(1);
            return;
        }

        m_fingerPosition += drag.normalized * FINGER_STEP;
        m_finger.Move(0, m_fingerPosition.x, m_fingerPosition.y);
    }

    /// <summary>
    /// The nose angle (degrees below level) to hold until the fuel runs out so that the fall comes down
    /// nearest the target, found by following the flight and fall rules ahead for each candidate.
    /// </summary>
    private static float BestPitch(PlayerControllerTransformMovement rocket, AbstractPlayer flyer, Vector3 target, float pitch, float yaw)
    {
        float fuel = InputManager.instance?.currentEnergyLeft ?? 0f;
        float fallTurn = GameplayConfiguration.instance?.fallDeltaAngle ?? 60f;
        float flightSpeed = flyer.flyBaseSpeed * rocket.m_speedFactor;
        float turnPerSecond = flyer.rotateMul / Time.fixedDeltaTime;
        Vector3 position = rocket.transform.position;
        float halfYaw = yaw * MathX.Deg2Rad * 0.5f;
        float sinHalfYaw = MathF.Sin(halfYaw);
        float cosHalfYaw = MathF.Cos(halfYaw);
        float best = pitch;
        float bestMiss = float.MaxValue;
        for (float candidate = -30f; candidate <= 89f; candidate += CANDIDATE_STEP)
        {
            float miss = Miss(position, pitch, sinHalfYaw, cosHalfYaw, candidate, fuel, flightSpeed, flyer.flyBaseSpeed, turnPerSecond, fallTurn, target);
            if (miss < bestMiss)
            {
                bestMiss = miss;
                best = candidate;
            }
        }

        return best;
    }

    private static float Miss(Vector3 position, float pitch, float sinHalfYaw, float cosHalfYaw, float hold, float fuel, float flightSpeed, float fallSpeed, float turnPerSecond, float fallTurn, Vector3 target)
    {
        // The nose direction is worked out again only when the pitch has moved: once the nose holds
        // its angle the flight adds the same step each time.
        float directionPitch = float.NaN;
        Vector3 direction = default;
        for (int i = 0; i < LOOKAHEAD_LIMIT; i++)
        {
            bool flying = fuel > 0f;
            float goal = flying ? hold : 90f;
            float rate = flying ? turnPerSecond : fallTurn;
            pitch = MathX.MoveTowards(pitch, goal, rate * LOOKAHEAD_STEP);
            fuel -= LOOKAHEAD_STEP;
            if (pitch != directionPitch)
            {
                direction = NoseDirection(pitch, sinHalfYaw, cosHalfYaw);
                directionPitch = pitch;
            }

            Vector3 next = position + (direction * ((flying ? flightSpeed : fallSpeed) * LOOKAHEAD_STEP));
            if (flying)
            {
                next.y = MathX.Clamp(next.y, 0f, PlayerControllerTransformMovement.MAX_FLYING_HEIGHT);
            }

            if (next.y <= target.y)
            {
                Vector3 flat = next - target;
                return MathF.Sqrt((flat.x * flat.x) + (flat.z * flat.z));
            }

            position = next;
        }

        return float.MaxValue;
    }

    /// <summary>
    /// The forward of a nose at <paramref name="pitch"/> degrees and a yaw given by the sine and cosine
    /// of half its angle in radians, without roll: <c>Quaternion.Euler(pitch, yaw, 0f) * Vector3.forward</c>
    /// with the products of zero left out, so each component comes out as the same float.
    /// </summary>
    public static Vector3 NoseDirection(float pitch, float sinHalfYaw, float cosHalfYaw)
    {
        float halfPitch = pitch * MathX.Deg2Rad * 0.5f;
        float sinHalfPitch = MathF.Sin(halfPitch);
        float cosHalfPitch = MathF.Cos(halfPitch);
        float qx = cosHalfYaw * sinHalfPitch;
        float qy = sinHalfYaw * cosHalfPitch;
        float qz = -(sinHalfYaw * sinHalfPitch);
        float qw = cosHalfYaw * cosHalfPitch;
        float tx = 2f * qy;
        float ty = 2f * -qx;
        return new Vector3(
            (qw * tx) - (qz * ty),
            (qw * ty) + (qz * tx),
            1f + ((qx * ty) - (qy * tx)));
    }

    /// <summary>The middle of the standing headquarters: the mean position of its pieces.</summary>
    public Vector3? HeadquartersCentre()
    {
        if (m_headquarters == null || !m_headquarters.IsAlive || !m_headquarters.gameObject.activeInHierarchy)
        {
            m_headquarters = EngineObject.FindObjectOfType<MainEvil>();
        }

        MainEvil? headquarters = m_headquarters;
        if (headquarters == null)
        {
            return null;
        }

        Vector3 sum = Vector3.zero;
        int count = 0;
        foreach (Engine.Physics.Rigidbody piece in headquarters.Rbs)
        {
            if (piece != null && piece.IsAlive)
            {
                sum += piece.position;
                count++;
            }
        }

        return count > 0 ? sum / count : headquarters.transform.position;
    }
}
