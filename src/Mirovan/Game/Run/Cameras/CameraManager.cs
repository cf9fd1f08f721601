using System.Collections;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>
/// Chooses which of the game's virtual cameras shows the scene: the one activated last has priority 1,
/// every other priority 0, and the camera system blends to it. Points the chase and explosion cameras at
/// the rocket, binds each level's own headquarters camera, sets when the cameras update and fires the
/// short and long shakes. One per scene; a second one destroys its own object.
/// </summary>
public class CameraManager : Behaviour
{
    public const string bakeCameraZoomIn = "ZoomIn";

    /// <summary>Length of the blend from a bound level camera to the menu camera.</summary>
    public const float BOUND_CAMERA_BLEND_TIME = 1f;

    public static CameraManager? instance;

    private static readonly OverlayStyle s_debugStyle = OverlayStyle.standard with { fontSize = 40 };

    public bool debugGUIVisible;

    /// <summary>The custom blends of the camera system (given to it when this component wakes).</summary>
    public CameraBlendList blendlist = new();

    /// <summary>The virtual cameras, indexed by <see cref="CameraType"/>.</summary>
    public List<VirtualCamera?> vCams = [];

    public CameraType currentCameraType;

    public Animator? bakeCameraAnimator;

    public ImpulseSource? ShortImpulse;

    public ImpulseSource? LongImpulse;

    /// <summary>The rocket's root (the flight controller's object) that the chase and explosion cameras follow.</summary>
    public Transform? m_playerTransform;

    static CameraManager() => StaticState.Register(() => instance = null);

    /// <summary>The camera system whose update methods <see cref="ChangeUpdateMethod"/> sets.</summary>
    public static CameraSystem? Brain => CameraSystem.current;

    public void ActivateCamera(CameraType ct)
    {
        currentCameraType = ct;
        for (int i = 0; i < vCams.Count; i++)
        {
            if (vCams[i] is { } camera && camera.IsAlive)
            {
                camera.priority = i == (int)ct ? 1 : 0;
            }
        }
    }

    public void MenuCamera() => ActivateCamera(CameraType.Menu_00);

    public void LaunchCamera() => ActivateCamera(CameraType.LaunchCamera_03);

    public void EvilCamera() => ActivateCamera(CameraType.Evil_04);

    /// <summary>The chase view: the run and explosion cameras follow and look at the rocket.</summary>
    public void DefaultCamera()
    {
        ActivateCamera(CameraType.Run_01);
        Transform? rocket = m_playerTransform is { } t && t.IsAlive ? t : null;
        foreach (CameraType type in (ReadOnlySpan<CameraType>)[CameraType.Run_01, CameraType.Explosion_02])
        {
            if (Camera(type) is { } camera)
            {
                camera.follow = rocket;
                camera.lookAt = rocket;
            }
        }
    }

    /// <summary>The explosion view stays where the chase left it.</summary>
    public void ExplosionCamera()
    {
        if (Camera(CameraType.Explosion_02) is { } camera)
        {
            camera.follow = null;
            camera.lookAt = null;
        }

        ActivateCamera(CameraType.Explosion_02);
    }

    public void CameraShake() => ShortImpulse?.GenerateImpulse();

    public void LongCameraShake() => LongImpulse?.GenerateImpulse();

    /// <summary>Sets when the camera system moves its cameras and advances its blends.</summary>
    public void ChangeUpdateMethod(CameraUpdateMethod updateMethod, CameraUpdateMethod blendUpdateMethod)
    {
        if (Brain is { } brain)
        {
            brain.updateMethod = updateMethod;
            brain.blendUpdateMethod = blendUpdateMethod;
        }
    }

    /// <summary>
    /// Puts a level's camera in the slot of <paramref name="cameraType"/> with priority 1 (the camera
    /// active before keeps its priority until the next activation), and makes the move from it to the
    /// menu camera an ease-in blend of 1 s.
    /// </summary>
    public void BindCamera(VirtualCamera cam, CameraType cameraType)
    {
        ArgumentNullException.ThrowIfNull(cam);
        int index = (int)cameraType;
        if (index < 0 || index >= vCams.Count)
        {
            Log.Error($"No camera slot {cameraType} to bind \"{cam.name}\" to");
            return;
        }

        vCams[index] = cam;
        cam.priority = 1;
        string menu = Camera(CameraType.Menu_00)?.name ?? string.Empty;
        var blend = new CameraBlendEntry(cam.name, menu, new CameraBlendDefinition(CameraBlendStyle.EaseIn, BOUND_CAMERA_BLEND_TIME));
        if (blendlist.customBlends.Count == 0)
        {
            blendlist.customBlends.Add(blend);
        }
        else
        {
            blendlist.customBlends[0] = blend;
        }
    }

    public void BakeZoomInAnim(bool zoomin) => bakeCameraAnimator?.SetBool(bakeCameraZoomIn, zoomin);

    /// <summary>Activates <paramref name="ct"/> after <paramref name="delay"/> seconds of real time, unless the launch camera is the active one then.</summary>
    public void DelayedCameraActivation(float delay, CameraType ct) => StartRoutine(DelayedActivation(delay, ct));

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        if (Brain is { } brain)
        {
            brain.customBlends = blendlist;
        }

        OverlayGUI.Register(this, DrawDebug);
    }

    protected override void OnDestroy()
    {
        OverlayGUI.Unregister(this);
        if (instance == this)
        {
            instance = null;
        }
    }

    private VirtualCamera? Camera(CameraType type)
    {
        int index = (int)type;
        return index < vCams.Count && vCams[index] is { } camera && camera.IsAlive ? camera : null;
    }

    private IEnumerator DelayedActivation(float delay, CameraType ct)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (Camera(CameraType.LaunchCamera_03) is not { priority: 1 })
        {
            ActivateCamera(ct);
        }
    }

    private void DrawDebug()
    {
        if (!debugGUIVisible)
        {
            return;
        }

        CameraType[] types = Enum.GetValues<CameraType>();
        for (int i = 0; i < types.Length; i++)
        {
            if (OverlayGUI.Button(new Rect(0f, 55f * i, 300f, 50f), types[i].ToString(), s_debugStyle))
            {
                ActivateCamera(types[i]);
            }
        }
    }
}
