using System.Collections;
using GameRequests;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Foundation;
using Mirovan.Game.Screens;
using Mirovan.Server;
using VLGameplay;
using VLGameSettings.GameSettings;
using VLServer.Requests;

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
    public int coinsPerDestruction;
    public int coinsPerMinigames;
    public int coinsGained;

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

    /// <summary>The share of the run's coins that came from minigames; 0 when the run gained nothing.</summary>
    public float CoinsPerMinigamePercentage => coinsGained == 0 ? 0f : coinsPerMinigames / (float)coinsGained;

    /// <summary>The active level.</summary>
    public LevelSceneData? CurrentLevelScene => m_currentLevelScenesData;

    /// <summary>The preloaded next level, held back from activation.</summary>
    public LevelSceneData? NextLevelScene => m_nextLevelSceneData;

    /// <summary>True while the first level waits for a level list that is not empty.</summary>
    public bool IsWaitingForLevels => m_waitingForLevels;

    private static PlayerProgress? Progress => GameManager.instance?.Progress;

    /// <summary>
    /// Requests the level list and activates the current level. When no list is known yet (a first
    /// launch with nothing cached), the loading cover stays up, the list is asked for again each time
    /// the player is registered or fetched, and the first level loads when a list with levels arrives.
    /// </summary>
    public void LoadFirstLevel()
    {
        m_levelServer?.GetLevels();
        if (m_levels.Count > 0)
        {
            ActivateFirstLevel();
        }
        else if (!m_waitingForLevels)
        {
            Log.Warning("The level list is empty; the first level loads once the server's list arrives");
            m_waitingForLevels = true;
            ServerEvents.NewPlayer += OnPlayerKnown;
            ServerEvents.GotPlayer += OnPlayerKnown;
        }
    }

    /// <summary>Activates the preloaded next level (after a won level; the kit's level is already the new one).</summary>
    public void LoadNextLevel()
    {
        LevelSceneData? next = m_nextLevelSceneData ?? LoadLevelAsync(GameProgressManager.CurrentLevel, true);
        m_nextLevelSceneData = null;
        if (next is not null)
        {
            ActivateLevelInternal(next);
        }
    }

    /// <summary>Loads and activates the level of <paramref name="index"/>, dropping the preloaded one.</summary>
    public void LoadLevel(int index) => StartRoutine(LoadLevelRoutine(index));

    public void GetLevelsSuccess(Level[] levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        m_levels.Clear();
        foreach (Level level in levels)
        {
            var info = new LevelInfo { clientID = level.clientID ?? string.Empty, name = level.levelName ?? string.Empty };
            LevelData? data = m_levelData.Find(d => d is not null && d.clientID == level.clientID);
            if (data is not null)
            {
                info.scene = data.scene;
            }
            else
            {
                // A level the build has no scene for plays the scene of the nearest level before it.
                info.scene = m_levels.FindLast(l => l.scene.Length > 0)?.scene ?? string.Empty;
                Log.Warning($"No level scene has the client id \"{level.clientID}\"; it plays the scene of a neighbouring level");
            }

            if (level.hqPrefabID is { } hq && m_hqs.TryGetValue(hq, out HQData? hqData))
            {
                info.hqPrefab = hqData.prefab;
            }

            m_levels.Add(info);
        }

        // Leading levels without a scene of their own take the first scene that follows.
        string? firstScene = m_levels.Find(l => l.scene.Length > 0)?.scene;
        foreach (LevelInfo info in m_levels)
        {
            if (info.scene.Length > 0)
            {
                break;
            }

            info.scene = firstScene ?? string.Empty;
        }

        if (m_waitingForLevels && m_levels.Count > 0)
        {
            ActivateFirstLevel();
        }
    }

    public void GetLevelsFail(Hashtable error)
    {
    }

    /// <summary>The entry at <paramref name="levelIndex"/> clamped to the list; none while the list is empty.</summary>
    public LevelInfo? GetLevelInfo(int levelIndex) =>
        m_levels.Count == 0 ? null : m_levels[System.Math.Clamp(levelIndex, 0, m_levels.Count - 1)];

    /// <summary>
    /// The name a player reads for the level of <paramref name="levelIndex"/>: the listed level's name; a level
    /// past the end of the list repeats the last listed level and carries its name.
    /// </summary>
    public string GetLevelName(int levelIndex)
    {
        if (GetLevelInfo(levelIndex) is not { } info)
        {
            return string.Empty;
        }

        return info.name.Length > 0 ? info.name : info.clientID;
    }

    public MainEvil? GetHQPrefab() => GetLevelInfo(GameProgressManager.CurrentLevel)?.hqPrefab;

    public string GetLevelID() => GetLevelInfo(GameProgressManager.CurrentLevel)?.clientID ?? string.Empty;

    public void AddCurrentCoinsForDamage(int destructionMoney)
    {
        coinsPerDestruction += destructionMoney;
        coinsGained += destructionMoney;
    }

    /// <summary>
    /// Adds a minigame's coins to the minigames' share and to the run's total. The sums are taken in
    /// 64 bits and held at the ends of the 32-bit counters, so a huge payout cannot wrap them negative.
    /// </summary>
    public void AddCurrentCoinsForMinigames(long collectedCoins)
    {
        coinsPerMinigames = SaturatingCounterAdd(coinsPerMinigames, collectedCoins);
        coinsGained = SaturatingCounterAdd(coinsGained, collectedCoins);
    }

    public void CheckWinState(bool hqDestroyed) => EvilTowerDestroyed = hqDestroyed;

    /// <summary>Hides, after the next physics step, the building pieces around the rocket's start.</summary>
    public void ClearAreaAroundLaunchSite() => StartRoutine(ClearAreaRoutine());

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

    private static int SaturatingCounterAdd(int counter, long amount) =>
        (int)Int128.Clamp((Int128)counter + amount, int.MinValue, int.MaxValue);

    private static void ResetStatics()
    {
        instance = null;
    }

    private static GameObject? MainRoot(LevelSceneData level) => level.rootObjects.Count > 0 && level.rootObjects[0].IsAlive ? level.rootObjects[0] : null;

    private static MainEvil? FindHeadquarters(LevelSceneData level) => MainRoot(level)?.GetComponentInChildren<MainEvil>();

    private void ActivateFirstLevel()
    {
        StopWaitingForLevels();
        isFirstLevel = true;
        if (LoadLevelAsync(GameProgressManager.CurrentLevel, true) is { } level)
        {
            ActivateLevel(level, () => OnFirstLevelActivationDone(level));
        }
    }

    private void OnPlayerKnown(Player player)
    {
        if (m_waitingForLevels)
        {
            m_levelServer?.GetLevels();
        }
    }

    private void StopWaitingForLevels()
    {
        m_waitingForLevels = false;
        ServerEvents.NewPlayer -= OnPlayerKnown;
        ServerEvents.GotPlayer -= OnPlayerKnown;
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

    /// <summary>Starts the additive load of a level's scene; none (logged) when no scene can be loaded for it.</summary>
    private LevelSceneData? LoadLevelAsync(int levelIndex, bool allowSceneActivation)
    {
        string scene = GetLevelInfo(levelIndex)?.scene ?? string.Empty;
        AsyncOperation? operation = scene.Length == 0 ? null : SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        if (operation is null)
        {
            Log.Error($"Level {levelIndex} has no scene that can be loaded (\"{scene}\")");
            return null;
        }

        operation.allowSceneActivation = allowSceneActivation;
        Scene handle = SceneManager.GetSceneAt(SceneManager.sceneCount - 1);
        return new LevelSceneData(handle, operation);
    }

    private void ActivateLevelInternal(LevelSceneData level)
    {
        isFirstLevel = false;
        Progress?.destroyedExplosives.Clear();
        ActivateLevel(level, () => OnNextLevelActivationDone(level));
    }

    private void ActivateLevel(LevelSceneData level, Action onComplete)
    {
        if (LoadScene.instance is { } curtain && curtain.IsAlive)
        {
            curtain.gameObject.SetActive(true);
        }

        StartRoutine(ActivateRoutine(level, onComplete));
    }

    private IEnumerator ActivateRoutine(LevelSceneData level, Action onComplete)
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        if (m_currentLevelScenesData is { } current && current.scene.IsValid())
        {
            SceneManager.UnloadSceneAsync(current.scene);
        }

        m_currentLevelScenesData = level;
        level.asyncOp.allowSceneActivation = true;
        yield return level.asyncOp;
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        SetupLevel(level);
        onComplete();
    }

    /// <summary>Lines up the level's chunk roots for levels past the end of the list and numbers the pieces.</summary>
    private void SetupLevel(LevelSceneData level)
    {
        GameObject? main = MainRoot(level);
        if (main is null)
        {
            Log.Error($"Level scene {level.scene} has no root objects");
            return;
        }

        int extra = ExtraChunks(GameProgressManager.CurrentLevel);
        List<GameObject> rest = level.rootObjects.GetRange(1, level.rootObjects.Count - 1);
        for (int i = 0; i < rest.Count; i++)
        {
            if (i >= extra)
            {
                rest[i].SetActive(false);
            }
        }

        int nextID = main.GetComponent<LevelSerializer>()?.MakeLevelSerializable(0) ?? 0;
        float step = 0f;
        if (extra > 0 && rest.Count > 0)
        {
            Scene previous = SceneManager.GetActiveScene();
            SceneManager.SetActiveScene(level.scene);
            step = rest.Count >= 2 ? rest[^2].transform.position.z : 0f;
            for (int i = 0; i < extra; i++)
            {
                GameObject chunk;
                if (i < rest.Count)
                {
                    chunk = rest[i];
                }
                else
                {
                    chunk = Instantiate(rest[i % rest.Count]);
                    level.rootObjects.Add(chunk);
                }

                chunk.SetActive(true);
                chunk.transform.position = new Vector3(0f, 0f, i * step);
                if (chunk.GetComponent<LevelSerializer>() is { } serializer)
                {
                    nextID = serializer.MakeLevelSerializable(nextID);
                }
            }

            if (previous.IsValid())
            {
                SceneManager.SetActiveScene(previous);
            }
        }

        main.SetActive(true);
        main.transform.position = new Vector3(0f, 0f, extra > 0 && rest.Count > 0 ? extra * step : 0f);
    }

    /// <summary>
    /// The chunks a level past the end of the list adds to the last level's scene: one more per extra
    /// level, up to <see cref="GameplayConfiguration.maxExtraLevelChunks"/> (a negative cap counts as 0);
    /// 0 for the listed levels.
    /// </summary>
    public int ExtraChunks(int levelIndex)
    {
        int cap = GameplayConfiguration.instance?.maxExtraLevelChunks ?? GameplayConfiguration.DEFAULT_MAX_EXTRA_LEVEL_CHUNKS;
        long extra = (long)levelIndex + 1 - m_levels.Count;
        return (int)System.Math.Clamp(extra, 0, System.Math.Max(cap, 0));
    }

    private void OnFirstLevelActivationDone(LevelSceneData level)
    {
        ReplayDestroyedPieces(level);
        TryMoveLevelForResetProgress(level);
        EvilTowerDestroyed = false;
        ProductAnalyticsManager.instance?.LevelStartEvent(Progress?.globalLevelDoneCount ?? 0);
        isSceneLoaded = true;
        PreloadNextLevel();
        StartRoutine(IntroRoutine(level));
    }

    private void OnNextLevelActivationDone(LevelSceneData level)
    {
        TryMoveLevelForResetProgress(level);
        EvilTowerDestroyed = false;
        ProductAnalyticsManager.instance?.LevelStartEvent(Progress?.globalLevelDoneCount ?? 0);
        PreloadNextLevel();
        StartRoutine(IntroRoutine(level));
    }

    private void PreloadNextLevel() => m_nextLevelSceneData = LoadLevelAsync(GameProgressManager.CurrentLevel + 1, false);

    /// <summary>Hides the pieces destroyed in an earlier session and explodes the ordinary buildings that held them.</summary>
    private static void ReplayDestroyedPieces(LevelSceneData level)
    {
        if (Progress is not { } progress)
        {
            return;
        }

        var replay = new List<SerializableGO>();
        foreach (GameObject root in level.rootObjects)
        {
            if (root.IsAlive && root.activeSelf && root.GetComponent<LevelSerializer>() is { } serializer)
            {
                replay.AddRange(serializer.Serialized);
            }
        }

        foreach (int id in progress.destroyedExplosives)
        {
            if (id < 0 || id >= replay.Count || replay[id] is not { } piece || !piece.IsAlive)
            {
                continue;
            }

            if (piece.transform.parent?.GetComponent<DestructibleObject>() is { } building && !building.CompareTag(Tags.EVIL_MAIN))
            {
                building.Explode();
            }

            piece.gameObject.SetActive(false);
        }
    }

    /// <summary>Moves every root of the level so that its headquarters stands at the set distance, then clears the launch area.</summary>
    private void TryMoveLevelForResetProgress(LevelSceneData level)
    {
        GameSettings.GameplaySettings? settings = Velmora.GetGameSettings()?.gameplaySettings;
        if ((settings?.resetProgressOnNewLevel ?? true) && FindHeadquarters(level) is { } hq)
        {
            float shift = -(hq.transform.position.z - (settings?.distanceFromTargetOnNewLevel ?? 50f));
            foreach (GameObject root in level.rootObjects)
            {
                if (root.IsAlive)
                {
                    root.transform.position += new Vector3(0f, 0f, shift);
                }
            }
        }

        ClearAreaAroundLaunchSite();
    }

    private IEnumerator ClearAreaRoutine()
    {
        yield return new WaitForFixedUpdate();
        Vector3 start = m_playerTransform is { } rocket && rocket.IsAlive ? rocket.position : Vector3.zero;
        Collider[] hits = Physics.OverlapBox(start + LAUNCH_SITE_CLEARED_AREA_OFFSET, LAUNCH_SITE_CLEARED_AREA_HALF_EXTENTS, Quaternion.identity, LAUNCH_SITE_LAYER_MASK);
        foreach (Collider hit in hits)
        {
            if (!hit.IsAlive || !hit.CompareTag(Tags.EXPLOSIVE))
            {
                continue;
            }

            GameObject? parent = hit.transform.parent?.gameObject;
            if (parent is not null && parent.activeSelf && hit.GetComponent<FracturedChunk>() is not null)
            {
                parent.SetActive(false);
            }
            else
            {
                hit.gameObject.SetActive(false);
            }
        }
    }

    private IEnumerator IntroRoutine(LevelSceneData level)
    {
        CameraManager? cameras = CameraManager.instance;
        VirtualCameraBinding? binding = null;
        if (MainRoot(level)?.GetComponent<LevelSerializer>()?.cam is { } cam && cam.IsAlive && FindHeadquarters(level) is { } hq && cameras is not null)
        {
            cameras.BindCamera(cam, CameraType.Evil_04);
            cameras.EvilCamera();
            cam.trackedObjectOffset = new Vector3(0f, EVIL_CAMERA_MAIN_EVIL_OFFSET_TO.y, 0f);
            cam.lookAt = hq.transform;
            cam.transform.position = hq.transform.position + EVIL_CAMERA_MAIN_EVIL_OFFSET_FROM;
            cam.OnTargetObjectWarped();
            binding = new VirtualCameraBinding(cam, hq.transform.position + EVIL_CAMERA_MAIN_EVIL_OFFSET_TO);
        }

        if (LoadScene.instance is { } curtain && curtain.IsAlive)
        {
            TweenAnimation.PlayAll(curtain.gameObject);
        }

        GameplayEvents.SendLoadingFinishedEvent();
        while (Time.timeScale == 0f)
        {
            Log.Info(POPUP_SHOWING_LOG);
            yield return null;
        }

        GameScreenManager.PushScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        GameplayEvents.SendLevelIntroStartEvent();
        if (binding is { } move)
        {
            Tweens.Move(move.Camera.transform, move.EndPoint, EVIL_CAMERA_DRAMATIC_ANIMATION_TIME).SetEase(Ease.OutCubic);
        }

        yield return new WaitForSeconds(EVIL_CAMERA_DRAMATIC_ANIMATION_TIME + DELAYED_CAMERA_MAIN_ACTIVATION);
        cameras?.ActivateCamera(CameraType.Menu_00);
        yield return new WaitForSeconds(DELAYED_CAMERA_MAIN_ACTIVATION);
        GameplayEvents.SendLevelIntroEndEvent();
    }

    private IEnumerator LoadLevelRoutine(int index)
    {
        if (m_nextLevelSceneData is { } preloaded)
        {
            m_nextLevelSceneData = null;
            preloaded.asyncOp.allowSceneActivation = true;
            while (!preloaded.asyncOp.isDone)
            {
                yield return null;
            }

            SceneManager.UnloadSceneAsync(preloaded.scene);
        }

        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        if (LoadLevelAsync(index, true) is { } level)
        {
            ActivateLevelInternal(level);
        }
    }

    private readonly record struct VirtualCameraBinding(Mirovan.Engine.Rendering.VirtualCamera Camera, Vector3 EndPoint);
}
