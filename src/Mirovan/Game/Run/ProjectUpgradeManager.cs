using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Run;

/// <summary>
/// The game's upgrades "explosion", "offline_earnings" and "fuel", kept in step with the remote
/// settings, and the numbers the run takes from them. Explosion and fuel act together: every formula
/// uses the mean m of their two levels. A document without the upgrade or earnings sections is read
/// as those sections' defaults; an upgrade whose section the document lacks (or holds without its cost
/// or value part) takes the default document's; upgrades that neither has are registered once a later
/// settings update brings their section.
/// </summary>
public class ProjectUpgradeManager : MonoSingleton<ProjectUpgradeManager>
{
    public const string EXPLOSION = "explosion";
    public const string OFFLINE_EARNINGS = "offline_earnings";
    public const string FUEL = "fuel";

    /// <summary>
    /// The largest factor of the earnings formula taken in exact decimals: 1e9. A product of two such
    /// factors and any int level stays below 2.2e27, inside decimal's 7.9e28; the shipped factors are below 10.
    /// </summary>
    internal const float EXACT_FACTOR_LIMIT = 1e9f;

    private bool m_configRequested;

    /// <summary>Registers the upgrades the settings define and configures the upgrade manager.</summary>
    public void Config()
    {
        m_configRequested = true;
        RegisterMissingUpgrades();
    }

    /// <summary>
    /// Applies the current settings to the registered upgrades (their levels stay), registers any
    /// whose section has only now arrived, and has every coin display refresh.
    /// </summary>
    public void UpdateUpgrades()
    {
        UpgradeManager? manager = UpgradeManager.Instance;
        if (manager != null)
        {
            Update(manager, EXPLOSION);
            Update(manager, OFFLINE_EARNINGS);
            Update(manager, FUEL);
        }

        if (m_configRequested)
        {
            RegisterMissingUpgrades();
        }

        SimpleBank.Instance?.AddMoney(0, null);
    }

    /// <summary>(level of "explosion" + level of "fuel") × 0.5; an upgrade not registered counts as level 0.</summary>
    public float GetLevelMean()
    {
        UpgradeManager? manager = UpgradeManager.Instance;
        return manager == null ? 0f : LevelMean(LevelOf(manager, EXPLOSION), LevelOf(manager, FUEL));
    }

    /// <summary>The explosion radius.</summary>
    public float GetExplosionValue() => ExplosionRadius(CurrentUpgrades(), GetLevelMean());

    /// <summary>The fuel capacity in seconds.</summary>
    public float GetFuelValue() => FuelCapacity(CurrentUpgrades(), GetLevelMean());

    /// <summary>The speed added to the rocket's base speed once fuel has stopped growing.</summary>
    public float GetSpeedBoostValue() => SpeedBoost(CurrentUpgrades(), GetLevelMean());

    /// <summary>The coins one destroyed piece pays on the current level.</summary>
    public long GetEarnings(float multiplier)
    {
        GameSettings.MoneyEarnedSettings money = (Velmora.GetGameSettings()?.gameplaySettings?.moneyEarnedSettings).OrDefaults();
        return Earnings(money, GameProgressManager.CurrentLevel, multiplier);
    }

    internal static float LevelMean(int explosionLevel, int fuelLevel) => ((float)explosionLevel + (float)fuelLevel) * 0.5f;

    /// <summary>min(explosionRadius + m × explosionMultiplier, explosionMaxRadius).</summary>
    internal static float ExplosionRadius(GameSettings.Upgrades upgrades, float mean) =>
        MathF.Min(upgrades.explosionRadius + (mean * upgrades.explosionMultiplier), upgrades.explosionMaxRadius);

    /// <summary>min(fuelCapacity + m × fuelMultiplier, fuelMaxCapacity).</summary>
    internal static float FuelCapacity(GameSettings.Upgrades upgrades, float mean) =>
        MathF.Min(upgrades.fuelCapacity + (mean * upgrades.fuelMultiplier), upgrades.fuelMaxCapacity);

    /// <summary>
    /// 0 while the fuel capacity is still growing; past its maximum, speedBoostMultiplier per mean level
    /// beyond the whole level k = (fuelMaxCapacity − fuelCapacity) / fuelMultiplier, up to speedBoostMax.
    /// </summary>
    internal static float SpeedBoost(GameSettings.Upgrades upgrades, float mean)
    {
        if (!(upgrades.fuelCapacity + (mean * upgrades.fuelMultiplier) > upgrades.fuelMaxCapacity))
        {
            return 0f;
        }

        int k = (int)((upgrades.fuelMaxCapacity - upgrades.fuelCapacity) / upgrades.fuelMultiplier);
        return MathF.Min((mean - k) * upgrades.speedBoostMultiplier, upgrades.speedBoostMax);
    }

    /// <summary>
    /// (levelNumberMultiplier × level + baseAmount) × multiplier, cut toward zero, in 64 bits: a saved
    /// level runs to <see cref="SavedRange.MAX_LEVEL"/>, where a piece pays past the 32-bit range. The
    /// factors are decimal numbers (1.1, 1.5) held in floats; taken as decimals (a float's 7 significant
    /// digits), the product is exact at every level, where float arithmetic would drop the base amount
    /// above level 16,777,216 and a float widened to a double pays 1.1000000238 a level. Factors past
    /// <see cref="EXACT_FACTOR_LIMIT"/> (or not numbers) take the double product, held at the ends of long.
    /// </summary>
    internal static long Earnings(GameSettings.MoneyEarnedSettings money, int level, float multiplier)
    {
        float perLevel = money.levelNumberMultiplier;
        if (float.IsFinite(perLevel) && float.IsFinite(multiplier) && MathF.Abs(perLevel) <= EXACT_FACTOR_LIMIT && MathF.Abs(multiplier) <= EXACT_FACTOR_LIMIT)
        {
            decimal exact = (((decimal)perLevel * level) + money.baseAmount) * (decimal)multiplier;
            return (long)System.Math.Clamp(decimal.Truncate(exact), long.MinValue, long.MaxValue);
        }

        // The conversion saturates (and reads a NaN as 0).
        return (long)((((double)perLevel * level) + money.baseAmount) * multiplier);
    }

    protected override void Init() => GameSettingsEvents.GameSettingsUpdated += UpdateUpgrades;

    private static GameSettings.Upgrades CurrentUpgrades() => (Velmora.GetGameSettings()?.upgrades).OrDefaults();

    private static int LevelOf(UpgradeManager manager, string name) => manager.IsRegistered(name) ? manager.GetLevel(name) : 0;

    /// <summary>
    /// The upgrade's section of the current document when it is complete; otherwise (the document lacks
    /// the upgrades section, the upgrade's section or its cost or value part) the default document's.
    /// </summary>
    private static GameSettings.UpgradeSettings? SectionOf(string name)
    {
        GameSettings.UpgradeSettings? current = Section(Velmora.GetGameSettings()?.upgrades, name);
        if (UpgradeManager.CanBuild(current))
        {
            return current;
        }

        return Section(Velmora.GetDefaultGameSettings()?.upgrades, name);
    }

    private static GameSettings.UpgradeSettings? Section(GameSettings.Upgrades? upgrades, string name) => name switch
    {
        EXPLOSION => upgrades?.explosionSettings,
        OFFLINE_EARNINGS => upgrades?.offlineUpgradeSettings,
        FUEL => upgrades?.fuelSettings,
        _ => null,
    };

    private static void Update(UpgradeManager manager, string name)
    {
        if (!manager.IsRegistered(name))
        {
            return;
        }

        GameSettings.UpgradeSettings? settings = SectionOf(name);
        if (!UpgradeManager.CanBuild(settings))
        {
            Log.Warning($"The settings of upgrade \"{name}\" lack their cost or value part; the upgrade keeps its curves.");
            return;
        }

        manager.UpdateUpgrade(name, settings);
    }

    /// <summary>Registers, in the order explosion, offline earnings, fuel, each upgrade not yet registered whose section is complete.</summary>
    private void RegisterMissingUpgrades()
    {
        UpgradeManager? manager = UpgradeManager.Instance;
        if (manager == null)
        {
            return;
        }

        bool registered = false;
        if (CanRegister(manager, EXPLOSION, SectionOf(EXPLOSION)))
        {
            manager.Register(EXPLOSION, SectionOf(EXPLOSION), 0);
            registered = true;
        }

        if (CanRegister(manager, OFFLINE_EARNINGS, SectionOf(OFFLINE_EARNINGS)))
        {
            GameSettings.VideoRewardButtonSettings? button = Velmora.GetGameSettings()?.offlineEarningsVideoRewardButton
                ?? Velmora.GetDefaultGameSettings()?.offlineEarningsVideoRewardButton;
            manager.RegisterOfflineEarnings(OFFLINE_EARNINGS, SectionOf(OFFLINE_EARNINGS), button, 0);
            registered = true;
        }

        if (CanRegister(manager, FUEL, SectionOf(FUEL)))
        {
            manager.Register(FUEL, SectionOf(FUEL), 0);
            registered = true;
        }

        if (registered)
        {
            manager.Configure(true);
        }
    }

    private static bool CanRegister(UpgradeManager manager, string name, GameSettings.UpgradeSettings? settings)
    {
        if (manager.IsRegistered(name))
        {
            return false;
        }

        if (!UpgradeManager.CanBuild(settings))
        {
            Log.Warning($"The settings of upgrade \"{name}\" lack their section or its cost or value part; it is not registered yet.");
            return false;
        }

        return true;
    }
}
