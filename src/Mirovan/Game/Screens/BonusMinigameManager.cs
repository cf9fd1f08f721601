using System.Collections;
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Screens;

/// <summary>
/// Decides on which runs a bonus minigame is played and which one. It counts runs down from a number
/// drawn between two bounds (the remote settings' once they arrive), and when the count is used up the
/// next showing of the start screen switches on the next minigame of the order list, cycling through it;
/// that minigame stays for the run and goes when the run's gameplay screen goes. With a draw of N the
/// next minigame comes N runs after the previous one; the first after launch or after new settings comes
/// on run draw + 1. The minigames are its child objects.
/// </summary>
public class BonusMinigameManager : MonoSingleton<BonusMinigameManager>
{
    public const string MINIGAMES_BLIMP = "Blimp";
    public const string MINIGAMES_COINS_SNAKE = "Coins";
    public const string MINIGAMES_RINGS = "Rings";

    /// <summary>Seconds of game time between finding the rocket and recording its first waypoint.</summary>
    public const float TIME_BEFORE_START_RECORDING = 0.4f;

    /// <summary>Seconds of game time between two recorded waypoints.</summary>
    public const float RECORDING_SNAPPING_TIME = 1.0f;

    /// <summary>The fewest waypoints a recorded flight keeps; a minigame lays its content along at least that many.</summary>
    public const int MINIMUN_PATH_NODES = 3;

    /// <summary>Take the schedule and the order from the remote settings.</summary>
    public bool m_useGameSettings = true;

    /// <summary>Bounds, both included, of the countdown.</summary>
    public (int min, int max) m_runsBeforeLaunchingMinigame = (1, 4);

    /// <summary>The minigames in schedule order.</summary>
    public PathMinigameBase[] m_minigames = [];

    /// <summary>The rocket controller whose flight <see cref="PlayerPathRecorderCO"/> records.</summary>
    public PlayerControllerTransformMovement? m_player;

    /// <summary>
    /// Recorded flight paths for the minigames other than the blimp; the newest may still be recording. Nothing
    /// in the game starts the recorder, so the game records none.
    /// </summary>
    public List<List<Waypoint>> m_playerPaths = [];

    /// <summary>Index in <see cref="m_minigames"/> of the minigame started last; -1 before the first.</summary>
    public int m_nextMinigame = -1;

    /// <summary>Runs left before a minigame; 0 means one belongs to the coming run (and stays 0 through it).</summary>
    public int m_runsToLaunchMinigame;

    /// <summary>A rocket was launched and the run's gameplay screen has not gone yet.</summary>
    private bool m_runUnderway;

    /// <summary>The start screen showed while the last run's gameplay screen was still there; the showing counts once that screen goes.</summary>
    private bool m_showingDeferred;

    /// <summary>True while the countdown says that the current or coming run carries a minigame.</summary>
    public bool IsMinigameRun => m_runsToLaunchMinigame == 0;

    /// <summary>The object name of the minigame started most recently since launch (also on runs without one); empty before the first.</summary>
    public string GetCurrentMinigameName() =>
        m_nextMinigame >= 0 && m_nextMinigame < m_minigames.Length && m_minigames[m_nextMinigame] != null
            ? m_minigames[m_nextMinigame].name
            : string.Empty;

    /// <summary>Switches every listed minigame off and starts the one at <paramref name="index"/>.</summary>
    public void StartMinigame(int index)
    {
        if (index < 0 || index >= m_minigames.Length)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"There is no minigame {index} among {m_minigames.Length}; none starts"));
            return;
        }

        DisableAll(m_minigames);
        Launch(m_minigames[index], index);
    }

    /// <summary>Starts the first child minigame, switched-off ones included, whose object name starts with <paramref name="name"/>; nothing without one.</summary>
    public void StartMinigame(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        PathMinigameBase[] children = GetComponentsInChildren<PathMinigameBase>(true);
        PathMinigameBase? found = Array.Find(children, minigame => minigame.name.StartsWith(name, StringComparison.CurrentCulture));
        if (found is not null)
        {
            DisableAll(children);
            Launch(found, Array.IndexOf(m_minigames, found));
        }
    }

    /// <summary>
    /// Records one flight of the rocket: once the rocket controller is in the scene (looked for every frame),
    /// a new path is added; 0.4 s later, and then every 1 s while the rocket flies, the rocket's pose is
    /// appended. The path is kept only when it has at least three waypoints and the flight ended with the
    /// fuel spent (the rocket falling); a flight that ended in a blast, or a rocket that went, drops it.
    /// </summary>
    public IEnumerator PlayerPathRecorderCO()
    {
        while (!Exists(m_player))
        {
            m_player = FindObjectOfType<PlayerControllerTransformMovement>();
            if (!Exists(m_player))
            {
                yield return null;
            }
        }

        var path = new List<Waypoint>();
        m_playerPaths.Add(path);
        yield return new WaitForSeconds(TIME_BEFORE_START_RECORDING);
        while (Exists(m_player) && m_player.currentState == rocketState.flying)
        {
            path.Add(new Waypoint(m_player.transform));
            yield return new WaitForSeconds(RECORDING_SNAPPING_TIME);
        }

        bool keep = path.Count >= MINIMUN_PATH_NODES && Exists(m_player) && m_player.currentState == rocketState.falling;
        if (!keep)
        {
            // By reference: the list may have been cleared meanwhile, and the path is then gone already.
            m_playerPaths.Remove(path);
        }
    }

    protected override void Init()
    {
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        GameSettingsEvents.GameSettingsUpdated += OnGameSettingsUpdated;
        GameplayEvents.GameStarted += OnGameStarted;
        GameplayEvents.RocketLaunched += OnRocketLaunched;
        GameplayEvents.GameOver += OnGameOver;
        GameplayEvents.LevelComplete += OnLevelComplete;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var active = new List<PathMinigameBase>();
        foreach (PathMinigameBase minigame in GetComponentsInChildren<PathMinigameBase>())
        {
            if (minigame.gameObject != gameObject)
            {
                active.Add(minigame);
            }
        }

        m_minigames = [.. active];
        DisableAll(m_minigames);
        m_runsToLaunchMinigame = Draw();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameSettingsEvents.GameSettingsUpdated -= OnGameSettingsUpdated;
        GameplayEvents.GameStarted -= OnGameStarted;
        GameplayEvents.RocketLaunched -= OnRocketLaunched;
        GameplayEvents.GameOver -= OnGameOver;
        GameplayEvents.LevelComplete -= OnLevelComplete;
    }

    private static void DisableAll(IEnumerable<PathMinigameBase> minigames)
    {
        foreach (PathMinigameBase minigame in minigames)
        {
            if (minigame != null)
            {
                minigame.DisableMinigame();
            }
        }
    }

    /// <summary>
    /// New settings: the countdown bounds, each listed minigame's own switch and values, and the order
    /// rebuilt from the order list: per entry the first available child minigame whose name contains it
    /// (ignoring case), so an entry given twice plays twice and one that matches nothing adds nothing.
    /// </summary>
    private void OnGameSettingsUpdated()
    {
        if (!m_useGameSettings || Velmora.GetGameSettings() is not { } settings || settings.minigameSettings is not { } minigames)
        {
            return;
        }

        m_runsBeforeLaunchingMinigame = (minigames.bonusAppearsEveryxLevelsMin, minigames.bonusAppearsEveryxLevelsMax);
        foreach (PathMinigameBase minigame in m_minigames)
        {
            if (minigame != null)
            {
                minigame.UpdateParametersFromGameSettings(settings);
            }
        }

        PathMinigameBase[] children = GetComponentsInChildren<PathMinigameBase>(true);
        var order = new List<PathMinigameBase>();
        foreach (string? entry in minigames.bonusContentOrder ?? [])
        {
            if (entry is null)
            {
                continue;
            }

            PathMinigameBase? match = Array.Find(
                children,
                minigame => minigame.gameObject != gameObject && minigame.IsAvailable() && minigame.name.Contains(entry, StringComparison.CurrentCultureIgnoreCase));
            if (match is not null)
            {
                order.Add(match);
            }
        }

        m_minigames = [.. order];
        m_runsToLaunchMinigame = Draw();
    }

    /// <summary>
    /// The start screen is shown: with the countdown used up, the next minigame of the order starts. A screen
    /// that replaces another is on before the old one is removed (once the swap has played), so the start
    /// screen can show before the last run's gameplay screen goes; that showing counts once the run has ended.
    /// </summary>
    private void OnGameStarted()
    {
        if (m_runUnderway)
        {
            m_showingDeferred = true;
            return;
        }

        StopAllRoutines();
        if (m_runsToLaunchMinigame != 0 || m_minigames.Length == 0)
        {
            return;
        }

        m_nextMinigame = (int)(((long)m_nextMinigame + 1) % m_minigames.Length);
        StartMinigame(m_nextMinigame);
    }

    /// <summary>
    /// The run's gameplay screen went: a minigame run draws anew, any other run counts down. The run's
    /// minigame goes with the screen, also one that new settings dropped from the order during its run.
    /// </summary>
    private void OnGameOver()
    {
        m_runUnderway = false;
        m_runsToLaunchMinigame = m_runsToLaunchMinigame == 0 ? Draw() - 1 : m_runsToLaunchMinigame - 1;
        DisableAll(Array.FindAll(GetComponentsInChildren<PathMinigameBase>(true), minigame => minigame.gameObject != gameObject && minigame.gameObject.activeSelf));
        if (m_showingDeferred)
        {
            m_showingDeferred = false;
            OnGameStarted();
        }
    }

    private void OnRocketLaunched() => m_runUnderway = true;

    private void OnLevelComplete() => m_playerPaths.Clear();

    /// <summary>
    /// Remembers where in the order the minigame started (the index given, as a minigame listed twice has
    /// two places) and gives it its path: a blimp always flies a new one, the others take a recorded
    /// flight when there is one. A path still short of three waypoints (one being recorded, or one whose
    /// recording the start screen stopped) is no flight to lay content along, so it is never chosen.
    /// </summary>
    private void Launch(PathMinigameBase minigame, int index)
    {
        m_nextMinigame = index;
        m_runsToLaunchMinigame = 0;
        List<List<Waypoint>> recorded = m_playerPaths.FindAll(path => path.Count >= MINIMUN_PATH_NODES);
        if (minigame is BlimpMinigame || recorded.Count == 0)
        {
            minigame.GeneratePath();
        }
        else
        {
            minigame.SetPath(recorded[SharedRandom.Range(0, recorded.Count)]);
        }

        minigame.StartMinigame();
    }

    /// <summary>A whole number from the lower bound to the upper, both included; bounds given the wrong way round are swapped.</summary>
    private int Draw()
    {
        int low = System.Math.Min(m_runsBeforeLaunchingMinigame.min, m_runsBeforeLaunchingMinigame.max);
        int high = System.Math.Max(m_runsBeforeLaunchingMinigame.min, m_runsBeforeLaunchingMinigame.max);
        return high == int.MaxValue ? SharedRandom.Range(low, high) : SharedRandom.Range(low, high + 1);
    }
}
