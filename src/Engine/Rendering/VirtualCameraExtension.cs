using Mirovan.Engine.Core;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// An addition to the <see cref="VirtualCamera"/> on the same object: while enabled it is called in the
/// position stage of every update of that camera, after the body and aim, and may add to the state's
/// corrections (a shake adds to <see cref="CameraState.positionCorrection"/>).
/// </summary>
public abstract class VirtualCameraExtension : Behaviour
{
    /// <summary>The virtual camera on the same object, or none.</summary>
    public VirtualCamera? virtualCamera => GetComponent<VirtualCamera>();

    /// <summary>Adds to the state's corrections; deltaTime is the update's time (0 or less for a snap).</summary>
    public abstract void ApplyPositionStage(VirtualCamera camera, ref CameraState state, float deltaTime);
}
