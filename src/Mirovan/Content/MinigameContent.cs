using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;

namespace Mirovan.Content;

/// <summary>
/// The bonus minigames of the main scene: the manager with its three minigames as children, named after
/// the entries of the settings' order list ("Blimp", "Rings", "Coins", in the default order), and the
/// templates they place: the coin, the checkpoint ring and the blimp's explosion. The paths hang straight
/// down in the air above the headquarters (which every level puts at the same spot), so a rocket that
/// comes down on the headquarters falls through them.
/// </summary>
public static class MinigameContent
{
    public const string MANAGER = nameof(BonusMinigameManager);
    public const string BLIMP_MODEL = "BlimpModel";
    public const string COIN_PATH = "Prefabs/Minigames/Coin";
    public const string CHECKPOINT_PATH = "Prefabs/Minigames/CheckPoint";
    public const string BLIMP_EXPLOSION_PATH = "Prefabs/Minigames/BlimpExplosion";

    /// <summary>Where every path starts, in world units: high above the headquarters.</summary>
    public static readonly Vector3 s_pathStart = new(0f, 75f, 50f);

    /// <summary>Degrees below level at which the paths head: straight down.</summary>
    public const float PATH_PITCH = 90f;

    public const float PATH_DISTANCE = 20f;
    public const float WAYPOINT_SEPARATION = 2f;
    public const float WAYPOINT_RADIUS = 1.5f;
    public const float COIN_RADIUS = 0.3f;
    public const float RING_OFFSET = 0.5f;
    public const float CHECKPOINT_DEPTH = 0.5f;

    /// <summary>The blimp's trigger: width, height and length in world units.</summary>
    public static readonly Vector3 s_blimpSize = new(3f, 2.5f, 6f);

    /// <summary>What the paths steer around: the ground, the buildings and their pieces.</summary>
    public static int PathCollisionMask => LayerMask.GetMask(Layers.GROUND, Layers.CHUNK, Layers.EXPLOSIVE_MASK, Layers.EVIL_MASK);

    /// <summary>Registers the minigames' templates with the current host.</summary>
    public static void Register()
    {
        Templates.Register(COIN_PATH, BuildCoin());
        Templates.Register(CHECKPOINT_PATH, BuildCheckPoint());
        Templates.Register(BLIMP_EXPLOSION_PATH, BuildExplosion());
    }

    /// <summary>The manager's object, switched off, with the blimp, the checkpoint rings and the coin snake as children.</summary>
    public static GameObject Build()
    {
        if (Resources.Load<GameObject>(COIN_PATH) is null)
        {
            Register();
        }

        var root = new GameObject(MANAGER);
        root.SetActive(false);
        root.AddComponent<BonusMinigameManager>();
        BuildBlimp(root.transform);
        RingsMinigame rings = Place(new GameObject(BonusMinigameManager.MINIGAMES_RINGS, root.transform).AddComponent<RingsMinigame>());
        rings.m_ringPrefab = Resources.Load<GameObject>(CHECKPOINT_PATH);
        Coins(rings);
        Coins(Place(new GameObject(BonusMinigameManager.MINIGAMES_COINS_SNAKE, root.transform).AddComponent<CoinsSnakeMinigame>()));
        return root;
    }

    private static void BuildBlimp(Transform parent)
    {
        var blimpObject = new GameObject(BonusMinigameManager.MINIGAMES_BLIMP, parent);

        // The blimp's body gathers the model's trigger, so the rocket's touch reaches the minigame.
        Rigidbody body = blimpObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        BlimpMinigame blimp = Place(blimpObject.AddComponent<BlimpMinigame>());
        var model = new GameObject(BLIMP_MODEL, blimpObject.transform);
        BoxCollider hull = model.AddComponent<BoxCollider>();
        hull.size = s_blimpSize;
        hull.isTrigger = true;
        model.AddComponent<MeshRenderer>().sharedMaterial = new Material("Blimp") { color = new Color(0.85f, 0.2f, 0.2f, 1f) };
        blimp.m_blimp = model.transform;
        blimp.m_blimpExplosionFx = Resources.Load<GameObject>(BLIMP_EXPLOSION_PATH);
    }

    private static T Place<T>(T minigame)
        where T : PathMinigameBase
    {
        minigame.transform.SetPositionAndRotation(s_pathStart, Quaternion.Euler(PATH_PITCH, 0f, 0f));
        minigame.m_pathDistance = PATH_DISTANCE;
        minigame.m_waypointSeparation = WAYPOINT_SEPARATION;
        minigame.m_waypointRadius = WAYPOINT_RADIUS;
        minigame.m_collisionMask = PathCollisionMask;
        return minigame;
    }

    private static void Coins(CoinsSnakeMinigame minigame)
    {
        minigame.m_coinPrefab = Resources.Load<GameObject>(COIN_PATH);
        minigame.m_ringOffsetX = new Vector2(-RING_OFFSET, RING_OFFSET);
        minigame.m_ringOffsetY = new Vector2(-RING_OFFSET, RING_OFFSET);
    }

    private static GameObject BuildCoin()
    {
        GameObject coin = Templates.Create("Coin");

        // A trigger: the magnet still finds it, and a coin flying in never knocks the rocket off its course.
        SphereCollider body = coin.AddComponent<SphereCollider>();
        body.radius = COIN_RADIUS;
        body.isTrigger = true;
        coin.AddComponent<MeshRenderer>().sharedMaterial = new Material("Coin") { color = new Color(1f, 0.84f, 0f, 1f) };
        coin.AddComponent<CoinCollectible>();
        return coin;
    }

    /// <summary>A ring as wide as a coin ring, with a thin trigger across the path.</summary>
    private static GameObject BuildCheckPoint()
    {
        GameObject ring = Templates.Create("CheckPoint");
        BoxCollider trigger = ring.AddComponent<BoxCollider>();
        trigger.size = new Vector3(WAYPOINT_RADIUS * 2f, WAYPOINT_RADIUS * 2f, CHECKPOINT_DEPTH);
        trigger.isTrigger = true;
        ring.AddComponent<MeshRenderer>().sharedMaterial = new Material("CheckPoint") { color = new Color(0.2f, 0.8f, 1f, 1f) };
        ring.AddComponent<CheckPoint>();
        return ring;
    }

    private static GameObject BuildExplosion()
    {
        GameObject effect = Templates.Create("BlimpExplosion");
        ParticleSystem particles = effect.AddComponent<ParticleSystem>();
        particles.main.loop = false;
        particles.main.duration = 2f;
        particles.main.startLifetime = 2f;
        particles.main.startSize = 6f;
        return effect;
    }
}
