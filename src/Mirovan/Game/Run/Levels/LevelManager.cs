using GameRequests;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>
/// Turns the server's level list into playable levels: each level is a scene loaded additively next to
/// the main scene. It activates one level at a time, numbers its pieces, restores the pieces destroyed
/// before the application last closed, moves the level so that its headquarters stands at a set
/// distance, clears the launch area, preloads the next level and plays the level's intro. It also keeps
/// the run's coin counters. Levels past the end of the list repeat the last level's scene, one chunk
/// longer per extra level up to a cap, and the capped layout after it. One per scene; a second one destroys its own object.
/// </summary>
public partial class LevelManager : Behaviour, LevelServer.IDelegate
{
    public const float EVIL_CAMERA_DRAMATIC_ANIMATION_TIME = 2.5f;
    public const float DELAYED_CAMERA_MAIN_ACTIVATION = 0.3f;

    /// <summary>Game time from a run's Gameplay state until the level counts as in progress.</summary>
    public const float LEVEL_IN_PROGRESS_DELAY = 0.1f;

    /// <summary>The layer mask of the building pieces' layer "ExplosiveMask".</summary>
    public const int LAUNCH_SITE_LAYER_MASK = 1 << Layers.EXPLOSIVE_MASK_INT;

    public const string POPUP_SHOWING_LOG = "PopUp is Showing";

    public static LevelManager? instance;

    public readonly Vector3 EVIL_CAMERA_MAIN_EVIL_OFFSET_FROM = new(0f, 40f, -18f);
    public readonly Vector3 EVIL_CAMERA_MAIN_EVIL_OFFSET_TO = new(0f, 10f, -18f);
    public readonly Vector3 LAUNCH_SITE_CLEARED_AREA_HALF_EXTENTS = new(5f, 1f, 15f);
    public readonly Vector3 LAUNCH_SITE_CLEARED_AREA_OFFSET = new(0f, 1f, 2.5f);

    /// <summary>False until shortly after the first run enters Gameplay, then true for good.</summary>
    public bool LevelInProgress;

    public int coinsPerDamage;
    public int coinsPerDistance;
    /// <summary>The run's coins, from destruction, from minigames and in all: 64 bits, as a late level's pieces pay past the 32-bit range.</summary>
    public long coinsPerDestruction;
    public long coinsPerMinigames;
    public long coinsGained;

    /// <summary>The headquarters fell in this run.</summary>
    public bool EvilTowerDestroyed;

    public bool showUpgradeHelp;
    public bool isFirstLevel;
    public bool isSceneLoaded;

    public List<int> destroyedExplosives = [];

    public List<LevelData> m_levelData = [];
    public List<HQData> m_hqData = [];

    /// <summary>The playable level list, in server order.</summary>
    public List<LevelInfo> m_levels = [];

    public Dictionary<string, HQData> m_hqs = new(StringComparer.Ordinal);

    /// <summary>The rocket's root, around whose position the launch area is cleared.</summary>
    public Transform? m_playerTransform;

    private LevelSceneData? m_nextLevelSceneData;
    private LevelSceneData? m_currentLevelScenesData;
    private LevelServer? m_levelServer;
    private bool m_waitingForLevels;

    static LevelManager() => StaticState.Register(ResetStatics);

    /// <summary>The active level.</summary>
    public LevelSceneData? CurrentLevelScene => m_currentLevelScenesData;

    /// <summary>The preloaded next level, held back from activation.</summary>
    public LevelSceneData? NextLevelScene => m_nextLevelSceneData;

    /// <summary>True while the first level waits for a level list that is not empty.</summary>
    public bool IsWaitingForLevels => m_waitingForLevels;

    private static PlayerProgress? Progress => GameManager.instance?.Progress;

    public void CheckWinState(bool hqDestroyed) => EvilTowerDestroyed = hqDestroyed;

    /// <summary>The level counts as in progress shortly after this call.</summary>
    public void StartLevel() => this.Invoke(() => LevelInProgress = true, LEVEL_IN_PROGRESS_DELAY);

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        m_levelServer = new LevelServer(this);
        foreach (HQData hq in m_hqData)
        {
            if (hq is not null)
            {
                m_hqs[hq.clientID] = hq;
            }
        }
    }

    protected override void OnEnable() => MessageBroadcaster.AddListener<GameState, GameState>(GameManager.PRE_GAME_STATE_CHANGE, OnPreGameStateChange);

    protected override void OnDisable() => MessageBroadcaster.RemoveListener<GameState, GameState>(GameManager.PRE_GAME_STATE_CHANGE, OnPreGameStateChange);

    protected override void OnDestroy()
    {
        StopWaitingForLevels();
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void ResetStatics()
    {
        instance = null;
    }

    private void OnPreGameStateChange(GameState state, GameState previous)
    {
        if (state == GameState.PreGameplay)
        {
            coinsPerDestruction = 0;
            coinsPerMinigames = 0;
            coinsPerDamage = 0;
            coinsPerDistance = 0;
            coinsGained = 0;
        }
        else if (state == GameState.Gameplay)
        {
            StartLevel();
        }
    }
}
