using Mirovan.Engine.Core;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// Drives the real camera from the virtual cameras. At each update the enabled virtual camera with the
/// highest priority (ties: the newest) is live; when it changes, a blend starts: the first matching
/// entry of <see cref="customBlends"/> by the two cameras' object names, else <see cref="defaultBlend"/>
/// (the first live camera is cut to). The virtual cameras update, and blends advance, either in every
/// physics step or once a frame after the late callbacks (<see cref="updateMethod"/>,
/// <see cref="blendUpdateMethod"/>), by game time unless <see cref="ignoreTimeScale"/>. The output camera
/// (<see cref="outputCamera"/>, else the main camera) takes the resulting pose and field of view. Made on
/// first use.
/// </summary>
public sealed class CameraSystem : IHostSystem
{
    /// <summary>The most changes of the live camera that <see cref="activations"/> keeps; older ones are dropped.</summary>
    public const int MAX_RECORDED_ACTIVATIONS = 1024;

    private readonly List<VirtualCamera> m_cameras = [];
    private readonly List<CameraActivation> m_activations = [];
    private VirtualCamera? m_live;

    /// <summary>The current host's camera system (added to it when missing), or none without a host.</summary>
    public static CameraSystem? current
    {
        get
        {
            GameHost? host = GameHost.Current;
            return host is null ? null : host.GetSystem<CameraSystem>() ?? host.AddSystem(new CameraSystem());
        }
    }

    public CameraUpdateMethod updateMethod { get; set; } = CameraUpdateMethod.LateUpdate;

    public CameraUpdateMethod blendUpdateMethod { get; set; } = CameraUpdateMethod.LateUpdate;

    /// <summary>The blend used when no custom blend matches (ease in and out over 2 s unless changed).</summary>
    public CameraBlendDefinition defaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Blends between named cameras; none uses only the default.</summary>
    public CameraBlendList? customBlends { get; set; }

    /// <summary>Blends and damping run on real time instead of game time.</summary>
    public bool ignoreTimeScale { get; set; }

    /// <summary>The camera that shows the result; none uses <see cref="Camera.main"/>.</summary>
    public Camera? outputCamera { get; set; }

    public VirtualCamera? activeVirtualCamera => m_live;

    public CameraBlend? activeBlend { get; private set; }

    public bool isBlending => activeBlend is not null;

    /// <summary>The pose last given to the output camera.</summary>
    public CameraState outputState { get; private set; }

    /// <summary>
    /// The changes of the live camera, in order: the last <see cref="MAX_RECORDED_ACTIVATIONS"/> between cameras
    /// that still exist (a change away from a destroyed camera names none). Changes naming a camera destroyed
    /// since are dropped at the next change, since holding them would keep the camera's unloaded scene in
    /// memory.
    /// </summary>
    public IReadOnlyList<CameraActivation> activations => m_activations;

    /// <summary>The enabled virtual cameras.</summary>
    public IReadOnlyList<VirtualCamera> virtualCameras => m_cameras;

    /// <summary>True for the live camera and for the outgoing camera of a running blend.</summary>
    public bool IsLive(VirtualCamera camera) => camera == m_live || (activeBlend?.fromCamera == camera);

    /// <summary>The camera that would be live now.</summary>
    public VirtualCamera? FindHighestPriority()
    {
        VirtualCamera? best = null;
        foreach (VirtualCamera camera in m_cameras)
        {
            if (!camera.IsAlive || !camera.isActiveAndEnabled)
            {
                continue;
            }

            if (best is null || camera.priority > best.priority || (camera.priority == best.priority && camera.activationStamp > best.activationStamp))
            {
                best = camera;
            }
        }

        return best;
    }

    void IHostSystem.FixedStep(float deltaTime) => Run(CameraUpdateMethod.FixedUpdate, ignoreTimeScale ? Time.fixedUnscaledDeltaTime : deltaTime);

    void IHostSystem.LateFrame() => Run(CameraUpdateMethod.LateUpdate, ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    void IHostSystem.Reset()
    {
        m_cameras.Clear();
        m_activations.Clear();
        m_live = null;
        activeBlend = null;
    }

    /// <summary>Runs one update of both stages now, as a frame's late update does.</summary>
    public void ManualUpdate(float deltaTime)
    {
        UpdateCameras(deltaTime);
        AdvanceBlend(deltaTime);
        Output();
    }

    internal void Register(VirtualCamera camera)
    {
        if (!m_cameras.Contains(camera))
        {
            m_cameras.Add(camera);
        }
    }

    internal void Unregister(VirtualCamera camera) => m_cameras.Remove(camera);

    private void Run(CameraUpdateMethod method, float deltaTime)
    {
        bool cameras = updateMethod == method;
        bool blend = blendUpdateMethod == method;
        if (!cameras && !blend)
        {
            return;
        }

        if (cameras)
        {
            UpdateCameras(deltaTime);
        }
        else
        {
            ChooseLive();
        }

        if (blend)
        {
            AdvanceBlend(deltaTime);
        }

        Output();
    }

    private void UpdateCameras(float deltaTime)
    {
        ChooseLive();
        List<VirtualCamera> cameras = ListPool<VirtualCamera>.Rent();
        cameras.AddRange(m_cameras);
        foreach (VirtualCamera camera in cameras)
        {
            if (camera.IsAlive && camera.isActiveAndEnabled)
            {
                camera.UpdateCameraState(deltaTime);
            }
        }

        ListPool<VirtualCamera>.Return(cameras);
    }

    private void ChooseLive()
    {
        VirtualCamera? best = FindHighestPriority();
        if (best == m_live || best is null)
        {
            if (best is null && m_live is not null && !m_live.isActiveAndEnabled)
            {
                m_live = null;
                activeBlend = null;
            }

            return;
        }

        VirtualCamera? previous = m_live is { } live && live.IsAlive ? live : null;
        CameraBlendDefinition blend = previous is null
            ? new CameraBlendDefinition(CameraBlendStyle.Cut, 0f)
            : customBlends?.Find(previous.name, best.name) ?? defaultBlend;
        if (!best.isActiveAndEnabled)
        {
            return;
        }

        best.UpdateCameraState(0f);
        if (blend.isCut || previous is null)
        {
            activeBlend = null;
        }
        else if (activeBlend is not null)
        {
            activeBlend = new CameraBlend(null, outputState, best, blend);
        }
        else
        {
            activeBlend = new CameraBlend(previous.isActiveAndEnabled ? previous : null, previous.state, best, blend);
        }

        m_activations.RemoveAll(static a => !EngineObject.Exists(a.to) || (a.from is not null && !EngineObject.Exists(a.from)));
        if (m_activations.Count >= MAX_RECORDED_ACTIVATIONS)
        {
            m_activations.RemoveRange(0, m_activations.Count - MAX_RECORDED_ACTIVATIONS + 1);
        }

        m_activations.Add(new CameraActivation(previous, best, blend.isCut ? CameraBlendStyle.Cut : blend.style, blend.isCut ? 0f : blend.seconds, Time.timeAsDouble));
        m_live = best;
    }

    private void AdvanceBlend(float deltaTime)
    {
        if (activeBlend is null)
        {
            return;
        }

        activeBlend.elapsed += MathF.Max(0f, deltaTime);
        if (activeBlend.isComplete)
        {
            activeBlend = null;
        }
    }

    private void Output()
    {
        if (m_live is null || !m_live.IsAlive)
        {
            return;
        }

        CameraState shown = activeBlend is not null ? activeBlend.Evaluate() : m_live.state;
        outputState = shown;
        Camera? camera = outputCamera is { } set && set.IsAlive ? set : Camera.main;
        if (camera is null)
        {
            return;
        }

        camera.transform.SetPositionAndRotation(shown.finalPosition, shown.finalOrientation);
        camera.fieldOfView = shown.fieldOfView;
    }
}
