using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// A candidate view for the camera system. The enabled virtual camera with the highest priority is live
/// (a tie goes to the one whose priority was set, or which was enabled, last), and the system blends the
/// real camera to it. Each update computes its state: the body places it at the follow target plus
/// <see cref="followOffset"/> (or where its own transform stands without one), the aim turns it to the
/// look-at target plus <see cref="trackedObjectOffset"/> in the target's axes (or keeps its transform's
/// rotation), extensions add corrections, and the raw pose is written to its own transform, so a camera
/// that stops following stays where it was left.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static long s_nextStamp;
    private int m_priority;
    private bool m_hasState;

    static VirtualCamera() => StaticState.Register(() => s_nextStamp = 0);

    /// <summary>Higher priorities win; setting one at least as high as before makes this camera the newest of its priority.</summary>
    public int priority
    {
        get => m_priority;
        set
        {
            if (value >= m_priority)
            {
                activationStamp = ++s_nextStamp;
            }

            m_priority = value;
        }
    }

    /// <summary>Orders cameras of the same priority: the largest was raised or enabled last.</summary>
    public long activationStamp { get; private set; }

    public Transform? follow { get; set; }

    public Transform? lookAt { get; set; }

    public Vector3 followOffset { get; set; } = new(0f, 0f, -10f);

    public FollowBinding bindingMode { get; set; } = FollowBinding.WorldSpace;

    /// <summary>Seconds to close most of the gap to the follow position (0 follows exactly).</summary>
    public float followDamping { get; set; }

    /// <summary>Offset of the aim point from the look-at target, in the target's own axes.</summary>
    public Vector3 trackedObjectOffset { get; set; }

    /// <summary>Seconds to close most of the gap to the aim (0 aims exactly).</summary>
    public float lookAtDamping { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>The state of the last update.</summary>
    public CameraState state { get; private set; }

    /// <summary>Whether the camera system shows this camera now (alone or as the blend's destination).</summary>
    public bool isLive => CameraSystem.current?.IsLive(this) ?? false;

    /// <summary>Forgets the damping history so the next update snaps to its targets.</summary>
    public void OnTargetObjectWarped() => m_hasState = false;

    /// <summary>Computes the camera's state for an update of deltaTime seconds (0 or less snaps).</summary>
    public void UpdateCameraState(float deltaTime)
    {
        bool damp = m_hasState && deltaTime > 0f;
        CameraState previous = state;
        Vector3 position = transform.position;
        if (follow is { } target && target.IsAlive)
        {
            Vector3 offset = bindingMode == FollowBinding.LockToTarget ? target.rotation * followOffset : followOffset;
            Vector3 desired = target.position + offset;
            position = damp && followDamping > 0f
                ? Vector3.LerpUnclamped(previous.rawPosition, desired, 1f - MathF.Exp(-deltaTime / followDamping))
                : desired;
        }

        Quaternion orientation = transform.rotation;
        if (lookAt is { } look && look.IsAlive)
        {
            Vector3 aim = look.position + (look.rotation * trackedObjectOffset) - position;
            if (aim.sqrMagnitude > MathX.NormalizeCutoff * MathX.NormalizeCutoff)
            {
                Quaternion desired = Quaternion.LookRotation(aim, Vector3.up);
                orientation = damp && lookAtDamping > 0f
                    ? Quaternion.Slerp(previous.rawOrientation, desired, 1f - MathF.Exp(-deltaTime / lookAtDamping))
                    : desired;
            }
        }

        var next = new CameraState
        {
            rawPosition = position,
            rawOrientation = orientation,
            positionCorrection = Vector3.zero,
            orientationCorrection = Quaternion.identity,
            fieldOfView = fieldOfView,
        };
        transform.SetPositionAndRotation(position, orientation);
        List<VirtualCameraExtension> extensions = ListPool<VirtualCameraExtension>.Rent();
        gameObject.GetComponents(extensions);
        foreach (VirtualCameraExtension extension in extensions)
        {
            if (extension.isActiveAndEnabled)
            {
                extension.ApplyPositionStage(this, ref next, deltaTime);
            }
        }

        ListPool<VirtualCameraExtension>.Return(extensions);

        state = next;
        m_hasState = true;
    }

    protected override void OnEnable()
    {
        activationStamp = ++s_nextStamp;
        CameraSystem.current?.Register(this);
    }

    protected override void OnDisable() => GameHost.Current?.GetSystem<CameraSystem>()?.Unregister(this);
}
