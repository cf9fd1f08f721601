using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;

namespace Mirovan.Content;

/// <summary>
/// The rocket: its root object in the main scene (body, capsule, flight controller and impact handler)
/// and the templates it shows: the default model, the drill model and the explosion effect.
/// </summary>
public static class RocketContent
{
    public const string ROCKET = "Rocket";
    public const string GROUND_PROBE = "GroundProbe";
    public const string MAGNET = "Magnet";

    /// <summary>How near a minigame coin must come for the rocket's magnet to pull it in, in world units.</summary>
    public const float MAGNET_RADIUS = 2.5f;
    public const string DEFAULT_MODEL_PATH = "Prefabs/Rocket/RocketDefault";
    public const string DRILL_MODEL_PATH = "Prefabs/Rocket/RocketDrill";
    public const string EXPLOSION_PATH = "Prefabs/Rocket/Explosion";
    public const float CAPSULE_RADIUS = 0.4f;
    public const float CAPSULE_HEIGHT = 2f;

    /// <summary>Where the ground probe sits on the rocket (its local position).</summary>
    public static readonly Vector3 s_groundProbeOffset = new(0f, 0.1f, 0f);

    /// <summary>Registers the rocket's templates with the current host.</summary>
    public static void Register()
    {
        Templates.Register(DEFAULT_MODEL_PATH, BuildModel("RocketDefault"));
        Templates.Register(DRILL_MODEL_PATH, BuildModel("RocketDrill"));
        Templates.Register(EXPLOSION_PATH, BuildExplosion());
    }

    /// <summary>
    /// Builds the rocket's root, switched off, in the active scene at its start pose (registering the
    /// templates first when they are missing): a kinematic body with a capsule along its own z axis,
    /// the flight controller with its ground probe looking for the ground, and the impact handler.
    /// </summary>
    public static GameObject Build(Vector3 startPosition, Vector3 startRotation)
    {
        if (Resources.Load<GameObject>(DEFAULT_MODEL_PATH) is null)
        {
            Register();
        }

        var rocket = new GameObject(ROCKET) { tag = Tags.PLAYER, layer = Layers.PLAYER_INT };
        rocket.SetActive(false);
        rocket.transform.SetPositionAndRotation(startPosition, Quaternion.Euler(startRotation));
        Rigidbody body = rocket.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        CapsuleCollider capsule = rocket.AddComponent<CapsuleCollider>();
        capsule.radius = CAPSULE_RADIUS;
        capsule.height = CAPSULE_HEIGHT;
        capsule.direction = 2;
        var probe = new GameObject(GROUND_PROBE, rocket.transform);
        probe.transform.localPosition = s_groundProbeOffset;

        PlayerControllerTransformMovement controller = rocket.AddComponent<PlayerControllerTransformMovement>();
        controller.myRigidbody = body;
        controller.playerStartPosition = startPosition;
        controller.playerStartRotation = startRotation;
        controller.downRaycastCastTR = probe.transform;
        controller.downRaycastLayerMask = LayerMask.FromLayer(Layers.GROUND_INT);
        controller.m_defaultModelTemplate = Resources.Load<GameObject>(DEFAULT_MODEL_PATH);
        controller.m_drillModelTemplate = Resources.Load<GameObject>(DRILL_MODEL_PATH);

        PlayerExplosion explosion = rocket.AddComponent<PlayerExplosion>();
        explosion.exployParticle = Resources.Load<GameObject>(EXPLOSION_PATH);
        BuildMagnet(rocket.transform);
        return rocket;
    }

    /// <summary>A rocket model template: its root with the trail, the launch flame and the boost effect.</summary>
    public static GameObject BuildModel(string name)
    {
        GameObject model = Templates.Create(name);
        PlayerCharacter character = model.AddComponent<PlayerCharacter>();
        character.trialAndParticleGO = Effect(model.transform, "Trail", 0.2f);
        character.startingParticle = Effect(model.transform, "LaunchFlame", 1.2f);
        character.boostFX = Effect(model.transform, "BoostFX", 0.8f);
        return model;
    }

    /// <summary>
    /// The magnet that pulls minigame coins in: a trigger sphere on a kinematic body of its own, so that what
    /// it touches is not reported to the rocket's impact handler as a contact of the rocket.
    /// </summary>
    private static void BuildMagnet(Transform rocket)
    {
        var magnet = new GameObject(MAGNET, rocket) { layer = Layers.PLAYER_TRIGGER_INT };
        Rigidbody body = magnet.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        magnet.AddComponent<SphereCollider>();
        magnet.AddComponent<MagneticCollector>().Radius = MAGNET_RADIUS;
    }

    private static GameObject Effect(Transform parent, string name, float size)
    {
        var effect = new GameObject(name, parent);
        effect.AddComponent<ParticleSystem>().main.startSize = size;
        effect.SetActive(false);
        return effect;
    }

    private static GameObject BuildExplosion()
    {
        GameObject effect = Templates.Create("Explosion");
        ParticleSystem particles = effect.AddComponent<ParticleSystem>();
        particles.main.loop = false;
        particles.main.duration = 1.5f;
        particles.main.startLifetime = 1.5f;
        return effect;
    }
}
