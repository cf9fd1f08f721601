using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;

namespace Mirovan.Content;

/// <summary>
/// The main scene's cameras: the output camera, the camera manager with its five virtual cameras in
/// <see cref="CameraType"/> order (the last a stand-in until a level binds its own headquarters
/// camera), the blends between them and the short and long impulse sources.
/// </summary>
public static class CameraRig
{
    public const string MAIN_CAMERA = "Main Camera";
    public const string MANAGER = "CameraManager";

    /// <summary>Where the rocket waits on its launch pad.</summary>
    public static readonly Vector3 s_rocketStart = Vector3.zero;

    /// <summary>Builds the rig in the active scene; <paramref name="rocket"/> is what the chase cameras follow.</summary>
    public static CameraManager Build(Transform? rocket)
    {
        var output = new GameObject(MAIN_CAMERA) { tag = Camera.MainCameraTag };
        Camera camera = output.AddComponent<Camera>();

        // Named once here so the camera system does not search the scene for the main camera every step.
        if (CameraSystem.current is { } system)
        {
            system.outputCamera = camera;
        }

        var root = new GameObject(MANAGER);
        CameraManager manager = root.AddComponent<CameraManager>();
        manager.m_playerTransform = rocket;
        manager.vCams =
        [
            Fixed(root.transform, CameraType.Menu_00, new Vector3(6f, 5f, -11f), s_rocketStart + new Vector3(0f, 3f, 8f)),
            Chase(root.transform, CameraType.Run_01),
            Chase(root.transform, CameraType.Explosion_02),
            Fixed(root.transform, CameraType.LaunchCamera_03, new Vector3(-4f, 2f, -9f), s_rocketStart + new Vector3(0f, 6f, 0f)),
            Fixed(root.transform, CameraType.Evil_04, new Vector3(0f, 40f, 32f), new Vector3(0f, 0f, 50f)),
        ];

        manager.ShortImpulse = Impulse(root.transform, "ShortImpulse", 0.5f, 0.25f);
        manager.LongImpulse = Impulse(root.transform, "LongImpulse", 1.5f, 2f);
        AddBlends(manager);
        return manager;
    }

    /// <summary>The object name of the virtual camera in a slot.</summary>
    public static string NameOf(CameraType type) => "CM_" + type;

    private static void AddBlends(CameraManager manager)
    {
        string Name(CameraType type) => NameOf(type);
        List<CameraBlendEntry> blends = manager.blendlist.customBlends;

        // The first entry is rewritten whenever a level binds its headquarters camera.
        blends.Add(new CameraBlendEntry(Name(CameraType.Evil_04), Name(CameraType.Menu_00), new CameraBlendDefinition(CameraBlendStyle.EaseIn, CameraManager.BOUND_CAMERA_BLEND_TIME)));
        blends.Add(new CameraBlendEntry(Name(CameraType.Menu_00), Name(CameraType.LaunchCamera_03), new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.6f)));
        blends.Add(new CameraBlendEntry(Name(CameraType.LaunchCamera_03), Name(CameraType.Run_01), new CameraBlendDefinition(CameraBlendStyle.EaseOut, 0.8f)));
        blends.Add(new CameraBlendEntry(Name(CameraType.Run_01), Name(CameraType.Explosion_02), new CameraBlendDefinition(CameraBlendStyle.Cut, 0f)));
        blends.Add(new CameraBlendEntry(Name(CameraType.Explosion_02), Name(CameraType.Menu_00), new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1f)));
        blends.Add(new CameraBlendEntry(CameraBlendList.AnyCamera, Name(CameraType.Evil_04), new CameraBlendDefinition(CameraBlendStyle.Cut, 0f)));
    }

    private static VirtualCamera Fixed(Transform parent, CameraType type, Vector3 position, Vector3 aim)
    {
        var go = new GameObject(NameOf(type), parent);
        go.transform.position = position;
        go.transform.LookAt(aim);
        return go.AddComponent<VirtualCamera>();
    }

    private static VirtualCamera Chase(Transform parent, CameraType type)
    {
        var go = new GameObject(NameOf(type), parent);
        go.transform.position = s_rocketStart + new Vector3(0f, 4f, -12f);
        VirtualCamera camera = go.AddComponent<VirtualCamera>();
        camera.followOffset = new Vector3(0f, 4f, -12f);
        camera.bindingMode = FollowBinding.LockToTarget;
        camera.followDamping = 0.15f;
        camera.trackedObjectOffset = new Vector3(0f, 0f, 6f);
        if (type == CameraType.Explosion_02)
        {
            go.AddComponent<CameraShake>().EnableShake = false;
        }

        return camera;
    }

    private static ImpulseSource Impulse(Transform parent, string name, float gain, float duration)
    {
        var go = new GameObject(name, parent);
        ImpulseSource source = go.AddComponent<ImpulseSource>();
        source.amplitudeGain = gain;
        source.impulseDuration = duration;
        return source;
    }
}
