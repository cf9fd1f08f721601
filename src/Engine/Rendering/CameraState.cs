using Mirovan.Engine.Math;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// The pose and lens a virtual camera asks for: where its body and aim stages put it (raw) plus the
/// corrections later stages add (shakes, impulses). The final pose is raw plus correction.
/// </summary>
public struct CameraState
{
    public Vector3 rawPosition;
    public Quaternion rawOrientation;
    public Vector3 positionCorrection;
    public Quaternion orientationCorrection;
    public float fieldOfView;

    public readonly Vector3 finalPosition => rawPosition + positionCorrection;

    public readonly Quaternion finalOrientation => rawOrientation * orientationCorrection;

    /// <summary>The state between two others at t: positions and lens linearly, orientations spherically.</summary>
    public static CameraState Lerp(CameraState from, CameraState to, float t) => new()
    {
        rawPosition = Vector3.LerpUnclamped(from.finalPosition, to.finalPosition, t),
        rawOrientation = Quaternion.Slerp(from.finalOrientation, to.finalOrientation, t),
        positionCorrection = Vector3.zero,
        orientationCorrection = Quaternion.identity,
        fieldOfView = MathX.LerpUnclamped(from.fieldOfView, to.fieldOfView, t),
    };
}
