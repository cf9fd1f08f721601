using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLAds.Ads;
using VLCore.UI;
using VLGameplay;
using VLUserInterface;

namespace Mirovan.Host;

/// <summary>
/// Plays the game as a player would, with a finger on the screen: waits for the start screen, buys upgrades
/// on its upgrade buttons, taps it to start a run, takes the boost when it is offered, steers the rocket
/// toward the headquarters, waits for the run to end, takes its reward and returns to the menu.
/// Upgrades: before each run it taps the cheapest upgrade button it can afford (the left-most among equal
/// costs), again and again until it can afford none; a button offering its level for a video is left alone.
/// Videos: it takes the drill and the boost whenever a video is ready for them. It steers by looking ahead:
/// for each nose angle it could hold until the fuel runs out, it follows the rocket's flight and fall rules
/// to where the rocket would come down, and drags toward the angle that comes down nearest the
/// headquarters. The run's reward it takes on the level-complete screen (<see cref="TakeReward"/>). On the
/// multiplier dial it waits until the arrow swings well inside the stage of the highest multiplier and taps the dial
/// button; when the screen then asks for a video, the video plays, and when none can be had the
/// autopilot closes the info popup and taps the plain collect once it shows. On the video buttons it
/// taps the video offer (double or triple) on every second run when a video is loaded for its location,
/// and the plain collect otherwise or after a video that did not finish. The run's reward is what the
/// screen paid: the dial's stage, "double" or "triple" for a finished video, else "plain".
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Frames a run may take before the autopilot gives up on it (two minutes of play).</summary>
    public const int MAX_RUN_FRAMES = 60 * 120;

    /// <summary>Frames the autopilot waits for a playable menu.</summary>
    public const int MAX_MENU_FRAMES = 60 * 60;

    /// <summary>Frames the autopilot waits for an ad on screen to end (a minute of play).</summary>
    public const int MAX_AD_FRAMES = 60 * 60;

    /// <summary>Pixels the finger moves per frame while it steers.</summary>
    public const float FINGER_STEP = 0.5f;

    /// <summary>Degrees of error the autopilot accepts before it turns the rocket.</summary>
    public const float AIM_TOLERANCE = 0.6f;

    /// <summary>Taps the autopilot gives the start screen before it gives up on starting a run.</summary>
    public const int MAX_START_TAPS = 5;

    /// <summary>Frames a start tap may take to start the run (a drill video included).</summary>
    public const int MAX_START_FRAMES = 60 * 60;

    /// <summary>Frames with nothing pending after a start tap before the autopilot taps again.</summary>
    public const int START_IDLE_FRAMES = 10;

    /// <summary>Why a run did not start when no cause was seen.</summary>
    public const string NO_RUN = "the game offered no run to play";

    /// <summary>Why a run did not start when the game refused to play without a connection.</summary>
    public const string NO_CONNECTION = "the game asks for a connection to play";

    /// <summary>Upgrades bought at most in one visit of the start screen.</summary>
    public const int MAX_PURCHASES = 50;

    /// <summary>Frames the autopilot gives the level-complete screen to hand over (two minutes of play).</summary>
    public const int MAX_REWARD_FRAMES = 60 * 120;

    /// <summary>Frames between two look-aheads; the nose angle found is held in between.</summary>
    private const int LOOKAHEAD_EVERY = 4;
    private const float LOOKAHEAD_STEP = 0.05f;
    private const int LOOKAHEAD_LIMIT = 1200;
    private const float CANDIDATE_STEP = 2f;
    private const float FIRST_CANDIDATE = -30f;
    private const float LAST_CANDIDATE = 89f;

    /// <summary>The nose angles tried from <see cref="FIRST_CANDIDATE"/> to <see cref="LAST_CANDIDATE"/>, <see cref="CANDIDATE_STEP"/> apart.</summary>
    private const int CANDIDATE_COUNT = 60;

    /// <summary>Frames of arrow travel kept clear of a stage's edges, so the tap lands inside the stage aimed at.</summary>
    private const int ARROW_MARGIN_FRAMES = 3;

    /// <summary>Frames after a video tap in which the video must go on screen, or the tap counts as not taken.</summary>
    private const int VIDEO_START_FRAMES = 60;

    private readonly GameHost m_host;
    private readonly InputScript m_finger;
    private readonly PopupAnswers m_popups = new();
    private Vector2 m_fingerPosition;
    private bool m_fingerDown;
    private bool m_awaitingIntro = true;
    private float m_heldPitch;
    private MainEvil? m_headquarters;
    private int m_runsCollected;
    private bool m_boostTried;
    private string? m_runMinigame;
    private bool m_adAttempt;
    private bool m_menuSeen;

    // The reward choice under way: the frame its video was tapped (-1: none), and the ad attempts seen since.
    private int m_videoTappedAt = -1;
    private int m_adsStarted;
    private int m_adsEnded;

    public Autopilot(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        m_host = host;
        m_finger = InputSystem.Of(host).script;
        GameplayEvents.LevelIntroEnd += OnLevelIntroEnd;
        GameplayEvents.ActivateBoost += () => BoostsTaken++;
        GameplayEvents.ActivateDrillSystem += () => DrillsTaken++;
        AdEvents.AdStartedShow += () => m_adAttempt = true;
        AdEvents.AdShown += _ => m_adAttempt = false;
        AdEvents.AdFailedShow += () => m_adAttempt = false;
    }

    /// <summary>Where the autopilot steers: the middle of the standing headquarters unless set otherwise.</summary>
    public Func<Vector3?>? Aim { get; set; }

    /// <summary>The answers given to consent popups and rate prompts.</summary>
    public PopupAnswers Popups => m_popups;

    /// <summary>Runs given the boost (its video watched from the gameplay screen's boost button).</summary>
    public int BoostsTaken { get; private set; }

    /// <summary>Runs given the drill (its video watched to the end from the drill offer).</summary>
    public int DrillsTaken { get; private set; }

    /// <summary>
    /// The run the last <see cref="PlayRun"/> began but did not finish (the frames ran out or a stop was
    /// asked for): its level, and the upgrades it bought, which stay bought; null when it finished or never began.
    /// </summary>
    public RunReport? UnfinishedRun { get; private set; }

    /// <summary>Why the last <see cref="PlayRun"/> that answered null got no run from the game: "the game offered no run to play" unless a cause was seen.</summary>
    public string NoRunReason { get; private set; } = NO_RUN;

    /// <summary>Frames stepped by this autopilot.</summary>
    public int Frames { get; private set; }

    /// <summary>When positive, the autopilot steps no more than this many frames in all.</summary>
    public int FrameLimit { get; set; }

    /// <summary>True once <see cref="FrameLimit"/> has been reached.</summary>
    public bool OutOfFrames => FrameLimit > 0 && Frames >= FrameLimit;

    /// <summary>
    /// The first frame of play: the first frame the autopilot stepped after the game first stood ready in its
    /// menu, counted from 1 like <see cref="Frames"/>; 0 until then.
    /// </summary>
    public int FirstPlayFrame { get; private set; }

    /// <summary>Runs once, right after the autopilot stepped the <see cref="FirstPlayFrame"/>.</summary>
    public Action? FirstPlayFrameStepped { get; set; }

    /// <summary>Asked before every frame; when it answers true the autopilot steps no more frames.</summary>
    public Func<bool>? StopRequested { get; set; }

    /// <summary>Runs before every frame the autopilot steps (the program holds its frames there while online).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Steps frames without playing until <see cref="FrameLimit"/> is reached (nothing without a limit).</summary>
    public void StepToLimit()
    {
        while (FrameLimit > 0 && Step())
        {
        }
    }

    /// <summary>Steps until the game stands in the menu with its level shown; false when it never does.</summary>
    public bool WaitForMenu()
    {
        int waited = 0;
        while (!IsMenuReady())
        {
            if (waited++ >= MAX_MENU_FRAMES || !Step())
            {
                return false;
            }
        }

        m_menuSeen = true;
        return true;
    }

    /// <summary>Plays one run from the menu back to the menu; null when the game never offered a run or the frames ran out.</summary>
    public RunReport? PlayRun()
    {
        UnfinishedRun = null;
        NoRunReason = NO_RUN;
        if (!WaitForMenu() || LevelManager.instance is not { } levels)
        {
            return null;
        }

        int level = GameProgressManager.CurrentLevel;
        string levelName = levels.GetLevelName(level);
        int? repeats = level >= levels.m_levels.Count ? levels.m_levels.Count - 1 : null;
        var upgrades = new List<string>();
        long spent = BuyUpgrades(upgrades);
        double startTime = Time.realtimeSinceStartupAsDouble;
        if (!PlayUntilRunEnds())
        {
            UnfinishedRun = new RunReport(level, levelName, 0, 0, 0, false, Time.realtimeSinceStartupAsDouble - startTime, upgrades, spent, RunReport.REWARD_NONE, RepeatsLevel: repeats);
            return null;
        }

        double seconds = Time.realtimeSinceStartupAsDouble - startTime;
        string? minigame = m_runMinigame;
        long minigameCoins = levels.coinsPerMinigames;
        long coins = levels.coinsGained;
        bool headquartersDestroyed = levels.EvilTowerDestroyed;
        int pieces = PlayerControllerTransformMovement.instance?.GetComponent<PlayerExplosion>()?.m_piecesFreed ?? 0;
        Reward reward = TakeReward();
        return new RunReport(level, levelName, coins, reward.Paid, pieces, headquartersDestroyed, seconds, upgrades, spent, reward.Kind, minigame, minigameCoins, repeats);
    }

    /// <summary>
    /// Taps the start screen and plays the run to its end, where the level-complete screen is up and waits
    /// for the player's choice; false when the game never offered a run or the frames ran out.
    /// </summary>
    public bool PlayUntilRunEnds()
    {
        if (!WaitForMenu() || GameManager.instance is not { } game || !TapToStart(game))
        {
            return false;
        }

        // Taken as the run starts: the run's end removes the gameplay screen, which ends its minigame.
        m_runMinigame = CarriedMinigame();

        m_boostTried = false;
        int frames = 0;
        while (game.GameState != GameState.GameOverWin)
        {
            if (frames++ >= MAX_RUN_FRAMES)
            {
                Log.Warning("The autopilot's run did not end; it returns to the menu");
                break;
            }

            TryBoost();
            Steer(frames);
            if (!Step())
            {
                return false;
            }
        }

        ReleaseFinger();

        // A won level's hand-over activates the next level, whose intro must end before the next run.
        m_awaitingIntro |= LevelManager.instance?.EvilTowerDestroyed ?? false;
        return true;
    }

    private static Screen? CurrentScreen() => ScreenManager.Instance?.GetCurrentScreen();

    /// <summary>The name of the bonus minigame this run carries; none on a run without one.</summary>
    private static string? CarriedMinigame() =>
        BonusMinigameManager.Exist && BonusMinigameManager.Instance is { IsMinigameRun: true } minigames && minigames.GetCurrentMinigameName() is { Length: > 0 } name
            ? name
            : null;

    // A player starts nothing while an offline-earnings popup or an ad covers the menu.
    private bool IsMenuReady() =>
        !m_awaitingIntro
        && !OfflineEarningsPopUp.IsShowing
        && !AdSystemBase.IsAdShowing
        && GameManager.instance is { GameState: GameState.Menu }
        && LevelManager.instance != null
        && PlayerControllerTransformMovement.instance is { currentState: rocketState.grounded }
        && CurrentScreen() is StartScreen { RunStarted: false, m_gameplayPanel.activeInHierarchy: true }
        && !PopUpBase.IsTherePopupActive();

    private void OnLevelIntroEnd() => m_awaitingIntro = false;

    private bool Step()
    {
        if (OutOfFrames || StopRequested?.Invoke() == true)
        {
            return false;
        }

        BeforeFrame?.Invoke();
        m_host.Step();
        m_popups.AnswerNext();
        Frames++;
        if (m_menuSeen && FirstPlayFrame == 0)
        {
            FirstPlayFrame = Frames;
            FirstPlayFrameStepped?.Invoke();
        }

        return true;
    }
}
