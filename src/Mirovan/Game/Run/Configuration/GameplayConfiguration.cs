using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Math;

namespace Mirovan.Game.Run;

/// <summary>
/// Gameplay tuning set by designers: the rocket's mass and drag, the launch, the steering limits,
/// the explosion forces and the destruction timers. A new asset holds the values below; the shipped
/// asset sets its own.
/// </summary>
public class GameplayConfiguration : Configuration
{
    /// <summary>The default of <see cref="maxExtraLevelChunks"/>.</summary>
    public const int DEFAULT_MAX_EXTRA_LEVEL_CHUNKS = 6;

    private static GameplayConfiguration? _instance;

    public int baseEarningPerMinute = 5;
    public int earningsPerMinutLevelMult = 1;
    public int minOfflineTime = 5;
    public int maxEarningsPerMinutes = 50;
    public int maxEarningsMinutes = 120;
    public int upgradePriceMult = 175;
    public int numberOfLevelsToShowUpgradeHelper = 2;
    public float playerMass = 1f;
    public float playerDrag;
    public float jumpHeight = 5f;
    public float jumpTime = 1f;
    public float gravity = -30f;
    public float maxGravity = 30f;
    public float gravityEnergyLevleMult = 0.5f;
    public float gravityAnimTime = 5f;
    public float flyMaxSpeed = 100f;
    public float fallSpeed = 3f;
    public float energyLvlBaseSpeedMult = 1.2f;
    public Vector3 energyMotionDirection = new(0f, 1f, 0f);
    public Vector3 desiredHeightPoint = new(0f, 100f, 15f);
    public float desiredHeightPointMultiplier = 0.5f;
    public float launchTimerAnim = 1.5f;
    public float rotationSpeed = 1f;
    public float moveSpeed = 1f;
    public float clampAngleMin = -45f;
    public float clampAngleMax = 45f;
    public float useEnergySpeed = 10f;
    public float useEnergyFlyMaxSpeed = 50f;
    public float energyLvlUseEnegySpeedMult = 3.2f;
    public float landingSlideAnimTime = 3f;
    public float fallDeltaAngle = 60f;
    public float explosionPower;
    public float playerFuelBurnTimer = 1f;
    public float levelMaxHeight = 150f;
    public float LevelEndNormalDelay = 1f;
    public float LevelEndKODelay = 5f;
    public float LevelEndKOExplosionDelay = 5f;
    public float LevelEndExplosionForce = 10f;
    public float EvilExplosionRadius = 2f;
    public float BuildingChunkShrinkTime = 3f;
    public float DestroyBuildingElTimer = 10f;
    public int numberOfTutorialApearances = 3;

    /// <summary>
    /// Chunks added at most to the last level's scene for levels past the end of the list; levels past
    /// the cap repeat the capped layout. Six keeps the longest shipped level within twice its pieces.
    /// </summary>
    public int maxExtraLevelChunks = DEFAULT_MAX_EXTRA_LEVEL_CHUNKS;

    static GameplayConfiguration() => StaticState.Register(() => _instance = null);

    /// <summary>The shipped asset, loaded on first use; null (and looked up again next time) while there is none.</summary>
    public static GameplayConfiguration? instance
    {
        get => _instance ??= Load<GameplayConfiguration>();
        set => _instance = value;
    }

    /// <summary>Deletes the player progress file and every stored preference.</summary>
    public static void ClearAllGameFiles()
    {
        string? path = PlayerProgressHelper.SaveFilePath;
        if (path != null && File.Exists(path))
        {
            File.Delete(path);
        }

        DevicePreferences.DeleteAll();
        Log.Info("All data cleared!");
    }
}
