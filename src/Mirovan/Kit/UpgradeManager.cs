using System.Globalization;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLCore.UI;
using VLCore.Utils;
using VLGameSettings.GameSettings;

namespace VLGameplay;

/// <summary>
/// The registry of named upgrades bought with coins between runs: per upgrade its level, its cost
/// and value curves, its level cap and texts. One upgrade may pay offline earnings: the manager then
/// keeps the time the application was left and offers the earnings when the player comes back. On
/// every completed level each upgrade's current price becomes the base of its next cost curve and,
/// when the settings reset progress on a new level, the levels start again at 0.
/// </summary>
/// <remarks>
/// Unknown names fail with <see cref="KeyNotFoundException"/>, a name registered twice or a settings
/// section without its cost or value part with <see cref="ArgumentException"/>; the registry is left
/// as it was.
/// </remarks>
public class UpgradeManager : MonoSingleton<UpgradeManager>
{
    public const int MIN_TIME_AWAY = 60;
    public const int MAX_TIME_AWAY = 7200;
    public const int MAX_CHANCE_FREE_UPGRADE = 100;

    public const string UPGRADE_LEVEL_KEY = "upgrade_manager_upgrade";
    public const string UPGRADE_COST_KEY = "upgrade_cost_";
    public const string WHILE_AWAY_TIME_STAMP_KEY = "while_away_time_stamp";
    public const string UPGRADE_PRESSED_EVENT = "upgrade_pressed";
    public const string OFFLINE_EARNINGS_POPUP_PATH = "Prefabs/Popups/OfflineEarningsPopUp";

    /// <summary>The upgrade whose level and cost survive a completed level.</summary>
    public const string OFFLINE_EARNINGS_NAME = "offline_earnings";

    protected Dictionary<string, int> m_upgradeIndex = [];
    protected List<int> m_upgradeLevel = [];
    protected List<UpgradeData> m_upgradeData = [];
    protected bool m_useLocalisedStrings;
    protected int m_nUpgrades;
    protected List<bool> m_hintsActive = [];
    protected string? m_offlineEarningsKey;
    protected bool m_initialised;
    protected float m_minTimeAway;
    protected float m_maxTimeAway;
    protected bool m_hasOfflineEarnings;
    protected string m_lastUpgrade = string.Empty;
    protected GameSettings.VideoRewardButtonSettings? m_offlineEarningsButtonSettings;

    static UpgradeManager()
    {
        StaticState.Register(() =>
        {
            UpgradeUpgraded = null;
            Configured = null;
        });
    }

    /// <summary>Raised with the upgrade's name after every level-up.</summary>
    public static event StringDelegate? UpgradeUpgraded;

    /// <summary>Raised at the end of <see cref="Configure"/>.</summary>
    public static event BasicDelegate? Configured;

    public bool Localised => m_useLocalisedStrings;

    public static void SendUpgradeUpgraded(string upgradeName) => UpgradeUpgraded?.Invoke(upgradeName);

    public static void SendUpgradesConfigured() => Configured?.Invoke();

    /// <summary>
    /// Registers an upgrade from its settings section, with the carried-over cost applied, at its saved
    /// level (<paramref name="defaultLevel"/> when none is saved).
    /// </summary>
    public void Register(string name, GameSettings.UpgradeSettings? settings, int defaultLevel = 0)
    {
        UpgradeData data = BuildUpgradeData(name, settings);
        Append(name, data, defaultLevel);
    }

    /// <summary>Registers a ready-made upgrade; no settings and no carried cost.</summary>
    public void Register(string name, UpgradeData data, int defaultLevel = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        Append(name, data, defaultLevel);
    }

    /// <summary>
    /// Registers the offline-earnings upgrade from its settings section; the section's window (in
    /// milliseconds) is kept in whole seconds.
    /// </summary>
    public void RegisterOfflineEarnings(string name, GameSettings.UpgradeSettings? settings,
        GameSettings.VideoRewardButtonSettings? buttonSettings = null, int defaultLevel = 0)
    {
        UpgradeData data = BuildUpgradeData(name, settings);
        ThrowIfRegistered(name);
        m_offlineEarningsButtonSettings = buttonSettings;
        m_minTimeAway = settings!.minTimeAway / 1000;
        m_maxTimeAway = settings.maxTimeAway / 1000;
        m_hasOfflineEarnings = true;
        m_offlineEarningsKey = name;
        Append(name, data, defaultLevel);
    }

    /// <summary>Registers a ready-made offline-earnings upgrade, paying absences from 60 s up to 7200 s.</summary>
    public void RegisterOfflineEarnings(string name, UpgradeData data, int defaultLevel = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        ThrowIfRegistered(name);
        m_minTimeAway = MIN_TIME_AWAY;
        m_maxTimeAway = MAX_TIME_AWAY;
        m_hasOfflineEarnings = true;
        m_offlineEarningsKey = name;
        Append(name, data, defaultLevel);
    }

    /// <summary>Rebuilds a registered upgrade's curves from new settings; its level and hint stay.</summary>
    public void UpdateUpgrade(string name, GameSettings.UpgradeSettings? settings)
    {
        int index = m_upgradeIndex[name];
        m_upgradeData[index] = BuildUpgradeData(name, settings);
    }

    /// <summary>Ends the registration: offline earnings are checked at once, then <see cref="Configured"/> is raised.</summary>
    public void Configure(bool useLocalisedStrings = false)
    {
        m_useLocalisedStrings = useLocalisedStrings;
        m_initialised = true;
        if (m_hasOfflineEarnings)
        {
            CheckOfflineEarnings();
        }

        SendUpgradesConfigured();
    }

    public bool IsRegistered(string name) => m_upgradeIndex.ContainsKey(name);

    public int GetLevel(string name) => m_upgradeLevel[m_upgradeIndex[name]];

    /// <summary>The price of the next level bought at <paramref name="level"/> (the current level when below 0).</summary>
    public long GetCost(string name, int level = -1)
    {
        int index = m_upgradeIndex[name];
        return m_upgradeData[index].GetCost(LevelOrCurrent(index, level));
    }

    /// <summary>The upgrade's worth at <paramref name="level"/> (the current level when below 0), an internal cap applied.</summary>
    public float GetValue(string name, int level = -1)
    {
        int index = m_upgradeIndex[name];
        return m_upgradeData[index].GetValue(LevelOrCurrent(index, level), true);
    }

    /// <summary>The cost written with the number format <paramref name="format"/>, placed into the upgrade's cost text.</summary>
    public string GetCostFormatted(string name, int level = -1, string format = "#,##0")
    {
        int index = m_upgradeIndex[name];
        long cost = m_upgradeData[index].GetCost(LevelOrCurrent(index, level));
        string text;
        try
        {
            text = cost.ToString(format, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            Log.Warning($"The cost format \"{format}\" of upgrade \"{name}\" is not a number format; the cost is written in plain digits.");
            text = cost.ToString(CultureInfo.InvariantCulture);
        }

        return FormatText(m_upgradeData[index].m_costFormat, text);
    }

    /// <summary>The value (without the internal cap) placed into the upgrade's benefit text.</summary>
    public string GetValueFormatted(string name, int level = -1)
    {
        int index = m_upgradeIndex[name];
        float value = m_upgradeData[index].GetValue(LevelOrCurrent(index, level), false);
        return FormatText(m_upgradeData[index].m_benefitFormat, value);
    }

    public bool IsAtLevelCap(string name)
    {
        int index = m_upgradeIndex[name];
        return m_upgradeData[index].IsAtLevelCap(m_upgradeLevel[index]);
    }

    /// <summary>The display name, localised when the manager uses localised strings.</summary>
    public string? GetName(string name)
    {
        string? displayName = m_upgradeData[m_upgradeIndex[name]].GetName();
        return m_useLocalisedStrings && displayName != null ? Velmora.GetLocalisedText(displayName) ?? displayName : displayName;
    }

    public int GetOrder(string name) => Data(name).GetOrder();

    public string? GetCostAdLocation(string name) => Data(name).GetRewardAdLocation();

    public int GetGamesPlayedThisBootForVideoReward(string name) => Data(name).GetGamesPlayedThisBootForVideoReward();

    public int GetCantAffordVideoRewardTarget(string name) => Data(name).GetNumberOfUpgradesUnaffordableBeforeFreeOffer();

    public bool GetAdPersists(string name) => Data(name).GetAdPersists();

    public int GetAttemptsWhilstAvailableBeforeUpgradeHint(string name) => Data(name).GetAttemptsWhilstAvailableBeforeUpgradeHint();

    public bool GetForceUpdateOnHint(string name) => Data(name).GetForceUpgradeOnHint();

    public int GetFreeUpgradeAfterUpgradingChance(string name) => Data(name).GetFreeUpgradeAfterUpgradingChance();

    public bool GetFreeUpgradeAfterUpgrading(string name) => Data(name).GetFreeUpgradeAfterUpgrading();

    public void SetUpgradeHintActive(string name, bool active) => m_hintsActive[m_upgradeIndex[name]] = active;

    /// <summary>True when every upgrade's hint shows (and with no upgrades at all).</summary>
    public bool AreAllHintsActive() => m_hintsActive.TrueForAll(active => active);

    /// <summary>
    /// Raises the upgrade one level and reports it. Money and caps are the caller's to check; the
    /// reported cost is the price at the level before the rise.
    /// </summary>
    public void Upgrade(string name, bool videoReward = false)
    {
        int index = m_upgradeIndex[name];
        long cost = m_upgradeData[index].GetCost(m_upgradeLevel[index]);
        int level = m_upgradeLevel[index] + 1;
        m_upgradeLevel[index] = level;
        Velmora.SetInt(UPGRADE_LEVEL_KEY, level, name);
        SendUpgradeUpgraded(name);
        SendOrvalisEvents(name, videoReward, level);
        SendAnalyticEvent(name, cost, level, videoReward);
        m_lastUpgrade = name;
    }

    public string GetLastUpgradeType() => m_lastUpgrade;

    /// <summary>Forgets the last upgrade when it is <paramref name="upgradeName"/>.</summary>
    public void LastUpgradePurchasedForVideo(string upgradeName)
    {
        if (m_lastUpgrade == upgradeName)
        {
            m_lastUpgrade = string.Empty;
        }
    }

    /// <summary>Starts a new absence now; the popup calls it when the player collects.</summary>
    public void ResetOfflineTime() => Velmora.SetInt(WHILE_AWAY_TIME_STAMP_KEY, NowSeconds());

    /// <summary>
    /// Offers offline earnings for the time since the stamp: only for an absence longer than the
    /// minimum, paid up to the maximum, and not while the popup is already open. The stamp stays.
    /// </summary>
    public void CheckOfflineEarnings()
    {
        int now = NowSeconds();
        int stamp = Velmora.GetInt(WHILE_AWAY_TIME_STAMP_KEY, now);
        float away = (long)now - stamp;
        if (!(m_minTimeAway < away))
        {
            return;
        }

        if (OfflineEarningsPopUp.IsShowing || m_offlineEarningsKey == null)
        {
            return;
        }

        int paidSeconds = m_maxTimeAway < away ? (int)m_maxTimeAway : (int)away;
        OfflineEarningsPopUp? popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OFFLINE_EARNINGS_POPUP_PATH, null);
        popUp?.Configure(paidSeconds, GetValue(m_offlineEarningsKey), m_offlineEarningsButtonSettings);
    }

    /// <summary>True when a section can make an upgrade: it and its cost and value parts are present.</summary>
    internal static bool CanBuild(GameSettings.UpgradeSettings? settings) => settings?.cost != null && settings.value != null;

    protected override void Init() => GameProgressManager.LevelCompleted += OnLevelCompleted;

    protected override void OnApplicationPause(bool pause)
    {
        base.OnApplicationPause(pause);
        if (!m_hasOfflineEarnings || !m_initialised)
        {
            return;
        }

        if (pause)
        {
            Velmora.SetInt(WHILE_AWAY_TIME_STAMP_KEY, NowSeconds());
        }
        else
        {
            CheckOfflineEarnings();
        }
    }

    private static bool ResetProgressOnNewLevel => (Velmora.GetGameSettings()?.gameplaySettings).OrDefaults().resetProgressOnNewLevel;

    private static int NowSeconds() => (int)TimeUtils.GetEpochTimeSeconds();

    private static UpgradeData BuildUpgradeData(string name, GameSettings.UpgradeSettings? settings)
    {
        if (!CanBuild(settings))
        {
            throw new ArgumentException($"The settings of upgrade \"{name}\" lack their section or its cost or value part.", nameof(settings));
        }

        GameSettings.UpgradeSettings.Cost costSettings = settings!.cost!;
        GameSettings.UpgradeSettings.Value valueSettings = settings.value!;
        var cost = new UpgradeCost
        {
            exponential = costSettings.exponential,
            quadratic = costSettings.quadratic,
            increaseValue = costSettings.increaseValue,
            initialValue = costSettings.initialValue,
            numberOfUpgradesUnaffordableBeforeFreeOffer = costSettings.numberOfUpgradesUnaffordableBeforeFreeOffer,
            videoRewardAdLocation = costSettings.videoRewardAdLocation,
            gamesPlayedThisBootBeforeAdsOffered = costSettings.gamesPlayedThisBootBeforeAdsOffered,
            adPersistsWhenIgnored = costSettings.adPersistsWhenIgnored,
            attemptsWhilstAvailableBeforeUpgradeHint = costSettings.attemptsWhilstAvailableBeforeUpgradeHint,
            forceUpgradeOnHint = costSettings.forceUpgradeOnHint,
            freeUpgradeAfterUpgradingChance = costSettings.freeUpgradeAfterUpgradingChance,
        };
        var value = new UpgradeValue
        {
            exponential = valueSettings.exponential,
            quadratic = valueSettings.quadratic,
            increaseValue = valueSettings.increaseValue,
            initialValue = valueSettings.initialValue,
        };
        GameSettings.UpgradeSettings.LevelCapSettings? capSettings = settings.levelCapSettings;
        UpgradeLevelCap levelCap = capSettings == null
            ? new UpgradeLevelCap { isCapped = false }
            : new UpgradeLevelCap { isCapped = capSettings.isCapped, cappedInternal = capSettings.cappedInternal, maxLevel = capSettings.maxLevel };

        // Each new level's cost curve starts at the price the upgrade had reached.
        if (GameProgressManager.CurrentLevel > 0 && ResetProgressOnNewLevel)
        {
            cost.initialValue = Velmora.GetLong(UPGRADE_COST_KEY, cost.initialValue, name);
        }

        var data = new UpgradeData();
        data.SetUpgradeCostObject(cost);
        data.SetUpgradeValueObject(value);
        data.SetUpgradeLevelCapObject(levelCap);
        data.SetName(settings.upgradeName);
        data.SetCostFormatString(settings.costFormat);
        data.SetBenefitFormatString(settings.benefitFormat);
        data.SetOrder(settings.order);
        data.SetFreeUpgradeAfterUpgrading(settings.freeUpgradeAfterUpgrading);
        return data;
    }

    private void ThrowIfRegistered(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_upgradeIndex.ContainsKey(name))
        {
            throw new ArgumentException($"An upgrade named \"{name}\" is registered already.", nameof(name));
        }
    }

    private void Append(string name, UpgradeData data, int defaultLevel)
    {
        ThrowIfRegistered(name);
        int index = m_nUpgrades;
        m_upgradeIndex.Add(name, index);
        m_upgradeLevel.Add(Velmora.GetInt(UPGRADE_LEVEL_KEY, defaultLevel, name));
        m_upgradeData.Add(data);
        m_hintsActive.Add(false);
        m_nUpgrades++;
    }

    private UpgradeData Data(string name) => m_upgradeData[m_upgradeIndex[name]];

    private int LevelOrCurrent(int index, int level) => level < 0 ? m_upgradeLevel[index] : level;

    private string FormatText(string? format, object argument)
    {
        if (format == null)
        {
            return Convert.ToString(argument, CultureInfo.InvariantCulture) ?? string.Empty;
        }

        if (m_useLocalisedStrings)
        {
            string? localised = Velmora.GetLocalisedText(format, argument);
            if (localised != null)
            {
                return localised;
            }
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            Log.Warning($"The upgrade text format \"{format}\" cannot be filled; the bare value is shown.");
            return Convert.ToString(argument, CultureInfo.InvariantCulture) ?? string.Empty;
        }
    }

    private static void SendOrvalisEvents(string name, bool videoReward, int level)
    {
        string item = name.ToLowerInvariant();
        var progression = new ProgressionSchema(item);
        progression.SetDescription(videoReward ? "reward" : "free");
        progression.SetValue(level);
        Corvane.Analytics?.AddEvent(progression);
        if (videoReward)
        {
            Corvane.Analytics?.AddEvent(new PlayerInteractionSchema(item, PlayerInteractionSchema.InteractionAction.ACCEPT, 0));
        }
    }

    private static void SendAnalyticEvent(string name, long cost, int level, bool videoReward) =>
        Corvane.Analytics?.SendEvent(UPGRADE_PRESSED_EVENT,
        [
            new AnalyticsHandler.Param("upgrade_id", name.ToLowerInvariant().Replace(".", "_", StringComparison.Ordinal)),
            new AnalyticsHandler.Param("upgrade_cost", cost),
            new AnalyticsHandler.Param("upgrade_level", level),
            new AnalyticsHandler.Param("reward_used", videoReward),
        ]);

    private void OnLevelCompleted()
    {
        bool reset = ResetProgressOnNewLevel;
        foreach ((string name, int index) in m_upgradeIndex)
        {
            if (name == OFFLINE_EARNINGS_NAME)
            {
                continue;
            }

            Velmora.SetLong(UPGRADE_COST_KEY, m_upgradeData[index].GetCost(m_upgradeLevel[index]), name);
            if (reset)
            {
                Velmora.SetInt(UPGRADE_LEVEL_KEY, 0, name);
                m_upgradeLevel[index] = 0;
            }
        }

        if (reset)
        {
            ProjectUpgradeManager.Instance?.UpdateUpgrades();
            Velmora.Save();
        }
    }
}
