using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Content;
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
/// headquarters. The run's reward it takes on the level-complete screen (see <see cref="TakeReward"/>).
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

    /// <summary>Frames between two look-aheads; the nose angle found is held in between.</summary>
    private const int LOOKAHEAD_EVERY = 4;
    private const float LOOKAHEAD_STEP = 0.05f;
    private const int LOOKAHEAD_LIMIT = 1200;
    private const float CANDIDATE_STEP = 2f;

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
        int minigameCoins = levels.coinsPerMinigames;
        int coins = levels.coinsGained;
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

    /// <summary>
    /// Taps the cheapest upgrade button it can afford until it can afford none; adds the upgrades bought to
    /// <paramref name="bought"/> (as they are bought, so a run cut short keeps them) and answers what they cost.
    /// A tap cut short by a stop still counts when its purchase went through.
    /// </summary>
    private long BuyUpgrades(List<string> bought)
    {
        long spent = 0;
        for (int i = 0; i < MAX_PURCHASES && CheapestAffordable() is { } button && UpgradeManager.Instance is { } upgrades; i++)
        {
            string type = button.m_type;
            int before = upgrades.GetLevel(type);
            long balance = SimpleBank.Instance?.Money ?? 0;
            bool tapped = Tap(button);
            if (upgrades.GetLevel(type) > before)
            {
                bought.Add(type);
                spent += System.Math.Max(0, balance - (SimpleBank.Instance?.Money ?? 0));
            }
            else if (tapped)
            {
                Log.Warning($"The autopilot's tap on the \"{type}\" upgrade bought nothing; it buys no more now");
                break;
            }

            if (!tapped)
            {
                break;
            }
        }

        return spent;
    }

    /// <summary>Lifts the finger off the screen, dropping the taps and drags not yet played, so nothing more is pressed once play has stopped.</summary>
    public void LiftFinger()
    {
        m_finger.Clear();
        m_fingerDown = false;
    }

    /// <summary>The start screen's upgrade button with the lowest coin cost the bank can pay, left-most first; none when no button can be bought.</summary>
    private static UpgradeButton? CheapestAffordable()
    {
        if (CurrentScreen() is not StartScreen screen)
        {
            return null;
        }

        long balance = SimpleBank.Instance?.Money ?? 0;
        UpgradeButton? cheapest = null;
        foreach (UpgradeButton button in screen.GetComponentsInChildren<UpgradeButton>())
        {
            if (button.isActiveAndEnabled
                && button.m_costType == UpgradeButton.CostType.MONEY
                && button.m_button is { } pressable && pressable.IsInteractable()
                && !button.IsAtLevelCap()
                && button.m_upgradeCost <= balance
                && (cheapest is null || button.m_upgradeCost < cheapest.m_upgradeCost))
            {
                cheapest = button;
            }
        }

        return cheapest;
    }

    /// <summary>
    /// Taps the start screen until the run starts: a refused tap (the connection rule) or a drill offer
    /// declined after a video that did not finish is tapped again, up to <see cref="MAX_START_TAPS"/> times.
    /// </summary>
    private bool TapToStart(GameManager game)
    {
        for (int tap = 0; tap < MAX_START_TAPS; tap++)
        {
            if (CurrentScreen() is not StartScreen screen || FindTapArea(screen) is not { } area || !Tap(area))
            {
                return false;
            }

            int idle = 0;
            for (int frame = 0; frame < MAX_START_FRAMES; frame++)
            {
                if (game.GameState is GameState.PreGameplay or GameState.Gameplay)
                {
                    return true;
                }

                // The game will not play offline: its popup closes only once the device is online, which a
                // player cannot bring about from the screen.
                if (EngineObject.FindObjectOfType<PopUpForceConnection>() is { IsAlive: true })
                {
                    NoRunReason = NO_CONNECTION;
                    Log.Info("The game asks for a connection before it plays; the autopilot plays no more runs");
                    return false;
                }

                // Nothing has been pending for a while (no popup on screen, no ad attempt under way, at most the
                // drill offer hidden after a video that did not finish): the tap was refused or the offer waits
                // for another tap, so tap again.
                DrillRocketRVPopup? hidden = screen.IsAlive ? screen.DrillPopup : null;
                int popups = PopUpBase.NumPopupsActive() - (hidden is { gameObject.activeSelf: false } ? 1 : 0);
                idle = screen.IsAlive && popups == 0 && !m_adAttempt && (hidden is null || !hidden.gameObject.activeSelf) ? idle + 1 : 0;
                if (idle > START_IDLE_FRAMES)
                {
                    break;
                }

                if (!Step())
                {
                    return false;
                }
            }
        }

        Log.Warning("The start screen did not start a run after the autopilot's taps");
        return false;
    }

    private static Component? FindTapArea(StartScreen screen) =>
        Array.Find(screen.GetComponentsInChildren<Button>(), b => b.name == ScreenTemplates.TAP_AREA);

    /// <summary>Once a run, before the finger goes down to steer: taps the boost button when it shows and a video is ready.</summary>
    private void TryBoost()
    {
        if (m_boostTried
            || m_fingerDown
            || CurrentScreen() is not GameScreen { boostButton: { } boost }
            || !boost.gameObject.activeInHierarchy
            || !boost.IsInteractable()
            || PlayerControllerTransformMovement.instance is not { currentState: rocketState.grounded or rocketState.upping }
            || Corvane.Ads?.CanShowRewardAd(AdLocations.BOOST_UPGRADE) != true)
        {
            return;
        }

        m_boostTried = true;
        WatchAd(() => Tap(boost));
    }

    private static Screen? CurrentScreen() => ScreenManager.Instance?.GetCurrentScreen();

    /// <summary>Taps the centre of <paramref name="element"/> on the screen, as a finger does, and plays the tap's two frames.</summary>
    private bool Tap(Component element)
    {
        TapOnScreen(element);
        return Step() && Step();
    }

    /// <summary>Makes the request and, when it put an ad attempt up, plays frames until the attempt ended.</summary>
    private void WatchAd(Action request)
    {
        bool started = false;
        bool ended = false;
        AdEvents.BasicEvent onStart = () => started = true;
        AdEvents.BasicEvent onFail = () => ended = true;
        AdEvents.LocationEvent onShown = _ => ended = true;
        AdEvents.AdStartedShow += onStart;
        AdEvents.AdFailedShow += onFail;
        AdEvents.AdShown += onShown;
        try
        {
            request();
            for (int i = 0; started && !ended && i < MAX_AD_FRAMES; i++)
            {
                if (!Step())
                {
                    break;
                }
            }
        }
        finally
        {
            AdEvents.AdStartedShow -= onStart;
            AdEvents.AdFailedShow -= onFail;
            AdEvents.AdShown -= onShown;
        }
    }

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

    private void Steer(int frame)
    {
        PlayerControllerTransformMovement? rocket = PlayerControllerTransformMovement.instance;
        if (rocket?.player is not { } flyer
            || rocket.currentState is not (rocketState.flying or rocketState.falling)
            || (Aim is null ? HeadquartersCentre() : Aim()) is not { } target)
        {
            ReleaseFinger();
            return;
        }

        Transform body = rocket.transform;
        Vector3 euler = body.eulerAngles;
        float pitch = MathX.DeltaAngle(0f, euler.x);
        float yaw = MathX.DeltaAngle(0f, euler.y);
        Vector3 toTarget = target - body.position;
        float yawError = MathX.DeltaAngle(yaw, MathF.Atan2(toTarget.x, toTarget.z) * (180f / MathF.PI));
        float pitchError = 0f;
        if (rocket.currentState == rocketState.flying)
        {
            if (frame % LOOKAHEAD_EVERY == 0)
            {
                m_heldPitch = BestPitch(rocket, flyer, target, pitch, yaw);
            }

            pitchError = m_heldPitch - pitch;
        }

        if (MathF.Abs(yawError) < AIM_TOLERANCE)
        {
            yawError = 0f;
        }

        if (MathF.Abs(pitchError) < AIM_TOLERANCE)
        {
            pitchError = 0f;
        }

        var drag = new Vector2(yawError, -pitchError);
        if (!m_fingerDown)
        {
            m_fingerPosition = new Vector2(DeviceScreen.width * 0.5f, DeviceScreen.height * 0.5f);
            m_finger.Press(0, m_fingerPosition.x, m_fingerPosition.y);
            m_fingerDown = true;
            return;
        }

        if (drag == Vector2.zero)
        {
            m_finger.Wait(1);
            return;
        }

        m_fingerPosition += drag.normalized * FINGER_STEP;
        m_finger.Move(0, m_fingerPosition.x, m_fingerPosition.y);
    }

    private void ReleaseFinger()
    {
        if (m_fingerDown)
        {
            m_finger.Release(0);
            m_fingerDown = false;
        }
    }

    /// <summary>
    /// The nose angle (degrees below level) to hold until the fuel runs out so that the fall comes down
    /// nearest the target, found by following the flight and fall rules ahead for each candidate.
    /// </summary>
    private static float BestPitch(PlayerControllerTransformMovement rocket, AbstractPlayer flyer, Vector3 target, float pitch, float yaw)
    {
        float fuel = InputManager.instance?.currentEnergyLeft ?? 0f;
        float fallTurn = GameplayConfiguration.instance?.fallDeltaAngle ?? 60f;
        float flightSpeed = flyer.flyBaseSpeed * rocket.m_speedFactor;
        float turnPerSecond = flyer.rotateMul / Time.fixedDeltaTime;
        Vector3 position = rocket.transform.position;
        float halfYaw = yaw * MathX.Deg2Rad * 0.5f;
        float sinHalfYaw = MathF.Sin(halfYaw);
        float cosHalfYaw = MathF.Cos(halfYaw);
        float best = pitch;
        float bestMiss = float.MaxValue;
        for (float candidate = -30f; candidate <= 89f; candidate += CANDIDATE_STEP)
        {
            float miss = Miss(position, pitch, sinHalfYaw, cosHalfYaw, candidate, fuel, flightSpeed, flyer.flyBaseSpeed, turnPerSecond, fallTurn, target);
            if (miss < bestMiss)
            {
                bestMiss = miss;
                best = candidate;
            }
        }

        return best;
    }

    private static float Miss(Vector3 position, float pitch, float sinHalfYaw, float cosHalfYaw, float hold, float fuel, float flightSpeed, float fallSpeed, float turnPerSecond, float fallTurn, Vector3 target)
    {
        // The nose direction is worked out again only when the pitch has moved: once the nose holds
        // its angle the flight adds the same step each time.
        float directionPitch = float.NaN;
        Vector3 direction = default;
        for (int i = 0; i < LOOKAHEAD_LIMIT; i++)
        {
            bool flying = fuel > 0f;
            float goal = flying ? hold : 90f;
            float rate = flying ? turnPerSecond : fallTurn;
            pitch = MathX.MoveTowards(pitch, goal, rate * LOOKAHEAD_STEP);
            fuel -= LOOKAHEAD_STEP;
            if (pitch != directionPitch)
            {
                direction = NoseDirection(pitch, sinHalfYaw, cosHalfYaw);
                directionPitch = pitch;
            }

            Vector3 next = position + (direction * ((flying ? flightSpeed : fallSpeed) * LOOKAHEAD_STEP));
            if (flying)
            {
                next.y = MathX.Clamp(next.y, 0f, PlayerControllerTransformMovement.MAX_FLYING_HEIGHT);
            }

            if (next.y <= target.y)
            {
                Vector3 flat = next - target;
                return MathF.Sqrt((flat.x * flat.x) + (flat.z * flat.z));
            }

            position = next;
        }

        return float.MaxValue;
    }

    /// <summary>
    /// The forward of a nose at <paramref name="pitch"/> degrees and a yaw given by the sine and cosine
    /// of half its angle in radians, without roll: <c>Quaternion.Euler(pitch, yaw, 0f) * Vector3.forward</c>
    /// with the products of zero left out, so each component comes out as the same float.
    /// </summary>
    public static Vector3 NoseDirection(float pitch, float sinHalfYaw, float cosHalfYaw)
    {
        float halfPitch = pitch * MathX.Deg2Rad * 0.5f;
        float sinHalfPitch = MathF.Sin(halfPitch);
        float cosHalfPitch = MathF.Cos(halfPitch);
        float qx = cosHalfYaw * sinHalfPitch;
        float qy = sinHalfYaw * cosHalfPitch;
        float qz = -(sinHalfYaw * sinHalfPitch);
        float qw = cosHalfYaw * cosHalfPitch;
        float tx = 2f * qy;
        float ty = 2f * -qx;
        return new Vector3(
            (qw * tx) - (qz * ty),
            (qw * ty) + (qz * tx),
            1f + ((qx * ty) - (qy * tx)));
    }

    /// <summary>The middle of the standing headquarters: the mean position of its pieces.</summary>
    public Vector3? HeadquartersCentre()
    {
        if (m_headquarters == null || !m_headquarters.IsAlive || !m_headquarters.gameObject.activeInHierarchy)
        {
            m_headquarters = EngineObject.FindObjectOfType<MainEvil>();
        }

        MainEvil? headquarters = m_headquarters;
        if (headquarters == null)
        {
            return null;
        }

        Vector3 sum = Vector3.zero;
        int count = 0;
        foreach (Engine.Physics.Rigidbody piece in headquarters.Rbs)
        {
            if (piece != null && piece.IsAlive)
            {
                sum += piece.position;
                count++;
            }
        }

        return count > 0 ? sum / count : headquarters.transform.position;
    }
}
