namespace Mirovan.Engine.Rendering;

/// <summary>
/// A running blend of the camera system: from the outgoing camera (or, when it replaced an unfinished
/// blend, from the pose that blend had reached) to the incoming one.
/// </summary>
public sealed class CameraBlend
{
    internal CameraBlend(VirtualCamera? fromCamera, CameraState fromState, VirtualCamera toCamera, CameraBlendDefinition definition)
    {
        this.fromCamera = fromCamera;
        this.fromState = fromState;
        this.toCamera = toCamera;
        this.definition = definition;
    }

    /// <summary>The outgoing camera, or none when the blend starts from a frozen pose.</summary>
    public VirtualCamera? fromCamera { get; }

    internal CameraState fromState { get; }

    public VirtualCamera toCamera { get; }

    public CameraBlendDefinition definition { get; }

    public float duration => definition.seconds;

    /// <summary>Seconds done.</summary>
    public float elapsed { get; internal set; }

    public bool isComplete => elapsed >= duration;

    /// <summary>How far the pose has moved towards the incoming camera (0..1, shaped by the style).</summary>
    public float blendWeight => duration > 0f ? definition.Evaluate(elapsed / duration) : 1f;

    internal CameraState Evaluate()
    {
        CameraState from = fromCamera is { } camera && camera.IsAlive ? camera.state : fromState;
        return CameraState.Lerp(from, toCamera.state, blendWeight);
    }
}
