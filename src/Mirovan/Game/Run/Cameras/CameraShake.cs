using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;

namespace Mirovan.Game.Run;

/// <summary>
/// An optional shake of one virtual camera: in the position stage of every update, while
/// <see cref="EnableShake"/> is set, an offset in the camera's own axes is added to its position
/// correction. A sine sway along the camera's right axis, or fresh random offsets
/// <see cref="ShakeRate"/> times a second (zero between them).
/// </summary>
public class CameraShake : VirtualCameraExtension
{
    public ShakeType Type;

    public float Amplitude = 0.5f;

    public float Frequency = 0.5f;

    public float ShakePercentage = 1f;

    /// <summary>New random offsets per second; 0 never moves the camera.</summary>
    public float ShakeRate = 10f;

    public float _lastShakeTime;

    public bool EnableShake = true;

    public override void ApplyPositionStage(VirtualCamera camera, ref CameraState state, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!EnableShake)
        {
            return;
        }

        Vector3 offset = Offset();
        if (offset != Vector3.zero)
        {
            state.positionCorrection += state.rawOrientation * offset;
        }
    }

    private Vector3 Offset()
    {
        float now = Time.time;
        if (Type == ShakeType.Sinus)
        {
            return new Vector3(1f, 0f, 0f) * (MathF.Sin(now * Frequency) * Amplitude * ShakePercentage);
        }

        if (!(ShakeRate > 0f) || now - _lastShakeTime < 1f / ShakeRate)
        {
            return Vector3.zero;
        }

        _lastShakeTime = now;
        float x = SharedRandom.Range(-Amplitude, Amplitude);
        float y = SharedRandom.Range(-Amplitude, Amplitude);
        float z = SharedRandom.Range(-Amplitude, Amplitude);
        return ShakePercentage * new Vector3(x, y, z);
    }
}
