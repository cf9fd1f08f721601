using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Run;

/// <summary>
/// The game's upgrades "explosion", "offline_earnings" and "fuel", kept in step with the remote
/// settings, and the numbers the run takes from them. Explosion and fuel act together: every formula
/// uses the mean m of their two levels. A document without the upgrade or earnings sections is read
/// as those sections' defaults; upgrades whose sections arrive only with a later settings update are
/// registered then.
/// </summary>
public class ProjectUpgradeManager : MonoSingleton<ProjectUpgradeManager>
{
    public const string EXPLOSION = "explosion";
    public const string OFFLINE_EARNINGS = "offline_earnings";
    public const string FUEL = "fuel";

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
        GameSettings.Upgrades? upgrades = Velmora.GetGameSettings()?.upgrades;
        if (manager != null && upgrades != null)
        {
            Update(manager, EXPLOSION, upgrades.explosionSettings);
            Update(manager, OFFLINE_EARNINGS, upgrades.offlineUpgradeSettings);
            Update(manager, FUEL, upgrades.fuelSettings);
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
    public int GetEarnings(float multiplier)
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

    /// <summary>(levelNumberMultiplier × level + baseAmount) × multiplier, cut toward zero.</summary>
    internal static int Earnings(GameSettings.MoneyEarnedSettings money, int level, float multiplier) =>
        (int)(((money.levelNumberMultiplier * level) + money.baseAmount) * multiplier);

    protected override void Init() => GameSettingsEvents.GameSettingsUpdated += UpdateUpgrades;

    private static GameSettings.Upgrades CurrentUpgrades() => (Velmora.GetGameSettings()?.upgrades).OrDefaults();

    private static int LevelOf(UpgradeManager manager, string name) => manager.IsRegistered(name) ? manager.GetLevel(name) : 0;

    private static void Update(UpgradeManager manager, string name, GameSettings.UpgradeSettings? settings)
    {
        if (!manager.IsRegistered(name))
        {
            return;
        }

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
        GameSettings? settings = Velmora.GetGameSettings();
        GameSettings.Upgrades? upgrades = settings?.upgrades;
        UpgradeManager? manager = UpgradeManager.Instance;
        if (upgrades == null || manager == null)
        {
            return;
        }

        bool registered = false;
        if (CanRegister(manager, EXPLOSION, upgrades.explosionSettings))
        {
            manager.Register(EXPLOSION, upgrades.explosionSettings, 0);
            registered = true;
        }

        if (CanRegister(manager, OFFLINE_EARNINGS, upgrades.offlineUpgradeSettings))
        {
            manager.RegisterOfflineEarnings(OFFLINE_EARNINGS, upgrades.offlineUpgradeSettings, settings!.offlineEarningsVideoRewardButton, 0);
            registered = true;
        }

        if (CanRegister(manager, FUEL, upgrades.fuelSettings))
        {
            manager.Register(FUEL, upgrades.fuelSettings, 0);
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
