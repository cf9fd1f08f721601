using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Screens;
using VLGameplay;
using VLUserInterface;

namespace Mirovan.Game.Run;

/// <summary>
/// The game's state machine and the driver of the run loop. It starts the game on its first
/// frame, starts a run when asked, ends it when the impact reports the outcome, returns to the
/// menu when the level-complete screen is done and saves the player progress on pause and quit.
/// Every change of state is broadcast as "PreGameStateChange" before and "PostGameStateChange"
/// after, each with the new state and then the previous one. One instance lives for the whole
/// process; a second one destroys its own object.
/// </summary>
public class GameManager : Behaviour
{
    public const string PRE_GAME_STATE_CHANGE = "PreGameStateChange";
    public const string POST_GAME_STATE_CHANGE = "PostGameStateChange";
    public const int TARGET_FRAME_RATE = 60;

    /// <summary>The build index of the scene a restart loads: the one the application starts with.</summary>
    public const int FIRST_SCENE_BUILD_INDEX = 0;

    public static GameManager? instance;

    /// <summary>The player progress record, read when the component is created.</summary>
    public PlayerProgress Progress = new();

    /// <summary>The root canvas of the screen stack.</summary>
    public Canvas? canvas;

    private GameState _previousGameState;
    private GameState _gameState;
    private Routine? m_startLevelRoutine;

    // The scene the game was launched from (the boot scene), which a restart loads again.

    static GameManager() => StaticState.Register(() => instance = null);

    /// <summary>The current state; writing it (even the same state) broadcasts the change.</summary>
    public GameState GameState
    {
        get => _gameState;
        set
        {
            _previousGameState = _gameState;
            MessageBroadcaster.Broadcast(PRE_GAME_STATE_CHANGE, value, _previousGameState);
            _gameState = value;
            MessageBroadcaster.Broadcast(POST_GAME_STATE_CHANGE, value, _previousGameState);
        }
    }

    public GameState PreviousGameState => _previousGameState;

    /// <summary>
    /// Starts a run: state PreGameplay at the end of this frame, Gameplay at the end of the next.
    /// While a start is under way a further call is ignored, so two calls in one frame start one run.
    /// </summary>
    public void StartLevel()
    {
        if (m_startLevelRoutine is { isRunning: true })
        {
            Log.Info("A run is already starting; this start is ignored");
            return;
        }

        m_startLevelRoutine = StartRoutine(StartLevelRoutine());
    }

    public void NextLevel() => StartLevel();

    public void RestartLevel() => StartLevel();

    /// <summary>Ends the run (<paramref name="hqDestroyed"/> tells whether the headquarters fell) on the level-complete screen.</summary>
    public void OnLevelWin(bool hqDestroyed)
    {
        if (hqDestroyed)
        {
            Progress.destroyedExplosives.Clear();
            GameProgressManager.Instance?.CompleteStage(1, -1);
            GameplayEvents.SendLevelCompleteEvent();
        }
        else
        {
            GameProgressManager.Instance?.FailStage(-1);
        }

        GameState = GameState.GameOverWin;
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
    }

    /// <summary>
    /// Back to the menu. Leaving a run's end also writes the save data and the progress file, so the
    /// coins the run paid are on disk before the next run starts (a kill between runs loses nothing).
    /// </summary>
    public void GoToMenu()
    {
        bool runEnded = _gameState is GameState.GameOverWin or GameState.GameOverLose;
        GameState = GameState.Menu;
        if (runEnded)
        {
            Velmora.Save();
            UpdateProgress();
        }
    }

    public void OnLevelLose() => GameState = GameState.GameOverLose;

    /// <summary>Loads the build's first scene (build index 0) in place of every loaded scene, then goes to the menu.</summary>
    public void RestartGame()
    {
        SceneManager.LoadScene(FIRST_SCENE_BUILD_INDEX);
        GameState = GameState.Menu;
    }

    /// <summary>Writes the progress record to its file.</summary>
    public void UpdateProgress() => PlayerProgressHelper.SavePlayerProgress(Progress);

    /// <summary>Stores the current local time as minutes since the start of year 1.</summary>
    public void OnQuitTimeSave()
    {
        DateTime now = DeviceServices.Current?.Clock.Now ?? DateTime.Now;
        Progress.appQuitTime = (now - DateTime.MinValue).TotalMinutes;
    }

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        Progress = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        Progress.FillData();
        Time.targetFrameRate = TARGET_FRAME_RATE;
        gameObject.MarkPersistent();
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        ScreenManager.Instance?.SetRootCanvas(canvas);
        ProjectUpgradeManager.Instance?.Config();
        LevelManager.instance?.LoadFirstLevel();
        _gameState = GameState.Menu;
        GameState = GameState.Menu;
        Velmora.EnableBannerAds(true);
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause && instance == this)
        {
            SaveOnLeave();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (instance == this)
        {
            SaveOnLeave();
        }
    }

    private void SaveOnLeave()
    {
        OnQuitTimeSave();
        UpdateProgress();
    }

    private IEnumerator StartLevelRoutine()
    {
        yield return new WaitForEndOfFrame();
        GameState = GameState.PreGameplay;
        yield return new WaitForEndOfFrame();
        GameState = GameState.Gameplay;
        Progress.globalLevelDoneCount += 1;
        GameProgressManager.Instance?.StartStage();
        ProjectAnalyticsHandler.SendOrvalisLevelStartedEvent();
    }
}
