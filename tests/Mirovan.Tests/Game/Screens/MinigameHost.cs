using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using Mirovan.Tests.Kit;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Game.Screens;

/// <summary>
/// A kit host with the game's layers and minigame templates, the three upgrades at the prices a test
/// gives (level 0), a level manager that keeps the run's coin counters, and a rocket stand-in tagged
/// "Player" that a test moves.
/// </summary>
internal sealed class MinigameHost : IDisposable
{
    public MinigameHost(long explosionCost = 40, long fuelCost = 55, long offlineCost = 30)
    {
        Kit = new KitHost();
        GameRunContent.Register();
        MinigameContent.Register();
        SetCosts(explosionCost, fuelCost, offlineCost);
        Levels = new GameObject("LevelManager").AddComponent<LevelManager>();
    }

    public KitHost Kit { get; }

    public GameHost Host => Kit.Host;

    public GameSettings Document => Kit.Document;

    public LevelManager Levels { get; }

    /// <summary>Prices the three upgrades at their current level (0).</summary>
    public void SetCosts(long explosion, long fuel, long offline)
    {
        Document.upgrades = new GameSettings.Upgrades
        {
            explosionSettings = UpgradeManagerTests.Section(explosion, 1f),
            fuelSettings = UpgradeManagerTests.Section(fuel, 1f),
            offlineUpgradeSettings = UpgradeManagerTests.Section(offline, 1f),
        };
        ProjectUpgradeManager.Instance!.Config();
        ProjectUpgradeManager.Instance.UpdateUpgrades();
    }

    /// <summary>A kinematic body tagged "Player" with a small sphere, the rocket's controller on it, at <paramref name="position"/>.</summary>
    public static GameObject Rocket(Vector3 position)
    {
        var rocket = new GameObject("Rocket") { tag = Tags.PLAYER };
        rocket.transform.position = position;
        Rigidbody body = rocket.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        rocket.AddComponent<SphereCollider>().radius = 0.3f;
        rocket.AddComponent<PlayerControllerTransformMovement>();
        return rocket;
    }

    /// <summary>A solid box of the ground layer, which the minigame paths steer around.</summary>
    public static GameObject Wall(Vector3 centre, Vector3 size)
    {
        var wall = new GameObject("Wall") { layer = Layers.GROUND_INT };
        wall.transform.position = centre;
        wall.AddComponent<BoxCollider>().size = size;
        return wall;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, failing with what was awaited after <paramref name="seconds"/> of game time.</summary>
    public void WaitFor(Func<bool> condition, float seconds, string what)
    {
        Kit.Await(what, seconds, condition);
    }

    public void Dispose() => Kit.Dispose();
}
