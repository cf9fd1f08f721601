using Mirovan.Engine.Core;
using Mirovan.Game.Screens;

namespace Mirovan.Game.Run;

/// <summary>
/// The run's events. Senders and listeners meet here without knowing one another: each event has
/// its add and remove and one send function, which does nothing while nobody listens and otherwise
/// calls the listeners in the order they subscribed, with the list as it stood when the send began.
/// A listener that throws stops the send there and the exception reaches the sender. Components
/// subscribe when created or enabled and unsubscribe when destroyed or disabled.
/// </summary>
public static class GameplayEvents
{
    static GameplayEvents() => StaticState.Register(Reset);

    public delegate void BasicDelegate();

    public delegate void CheckPointDelegate(CheckPoint checkPoint);

    public delegate void BoolDelegate(bool value);

    public delegate void FloatDelegate(float value);

    public delegate void IntDelegate(int value);

    public delegate void LongDelegate(long value);

    public delegate void StringDelegate(string value);

    /// <summary>Sent when the fuel has run out.</summary>
    public static event BasicDelegate? OutOfEnergy;

    /// <summary>Sent when the steering hint should be shown.</summary>
    public static event BasicDelegate? ShowTutorial;

    /// <summary>Sent when the steering hint should go.</summary>
    public static event BasicDelegate? HideTutorial;

    /// <summary>Sent when the start screen should refresh what it shows.</summary>
    public static event BasicDelegate? UpdateGUI;

    /// <summary>The rocket passed through a checkpoint ring.</summary>
    public static event CheckPointDelegate? CheckPointReached;

    /// <summary>Sent when the drill was bought for this run.</summary>
    public static event BasicDelegate? ActivateDrillSystem;

    /// <summary>Sent when the speed boost was bought for this run.</summary>
    public static event BasicDelegate? ActivateBoost;

    /// <summary>Sent when the level intro has begun.</summary>
    public static event BasicDelegate? LevelIntroStart;

    /// <summary>Sent when the level intro has ended.</summary>
    public static event BasicDelegate? LevelIntroEnd;

    /// <summary>Sent when the rocket has been launched.</summary>
    public static event BasicDelegate? RocketLaunched;

    /// <summary>Sent when the launch rise has ended and free flight begins.</summary>
    public static event BasicDelegate? RocketStartsFlying;

    /// <summary>Sent when the rocket has hit something and exploded.</summary>
    public static event BasicDelegate? RocketExplosion;

    /// <summary>Sent when the first level is ready and the loading cover may go.</summary>
    public static event BasicDelegate? LoadingFinished;

    /// <summary>Sent when the run destroyed the headquarters.</summary>
    public static event BasicDelegate? LevelComplete;

    /// <summary>Sent when a stage was completed.</summary>
    public static event BasicDelegate? StageComplete;

    /// <summary>Sent when the gameplay screen has gone after a run.</summary>
    public static event BasicDelegate? GameOver;

    /// <summary>Sent when the game was restarted.</summary>
    public static event BasicDelegate? RestartedGame;

    /// <summary>Sent when the start screen was shown.</summary>
    public static event BasicDelegate? GameStarted;

    public static void SendOutOfEnergyEvent() => OutOfEnergy?.Invoke();

    public static void SendShowTutorialEvent() => ShowTutorial?.Invoke();

    public static void SendHideTutorialEvent() => HideTutorial?.Invoke();

    public static void SendUpdateGUIEvent() => UpdateGUI?.Invoke();

    public static void SendCheckPointReachedEvent(CheckPoint checkPoint) => CheckPointReached?.Invoke(checkPoint);

    public static void SendActivateDrillSystemEvent() => ActivateDrillSystem?.Invoke();

    public static void SendActivateBoostEvent() => ActivateBoost?.Invoke();

    public static void SendLevelIntroStartEvent() => LevelIntroStart?.Invoke();

    public static void SendLevelIntroEndEvent() => LevelIntroEnd?.Invoke();

    public static void SendRocketLaunchedEvent() => RocketLaunched?.Invoke();

    public static void SendRocketStartsFlyingEvent() => RocketStartsFlying?.Invoke();

    public static void SendRocketExplosionEvent() => RocketExplosion?.Invoke();

    public static void SendLoadingFinishedEvent() => LoadingFinished?.Invoke();

    public static void SendLevelCompleteEvent() => LevelComplete?.Invoke();

    public static void SendStageCompleteEvent() => StageComplete?.Invoke();

    public static void SendGameOverEvent() => GameOver?.Invoke();

    public static void SendRestartGameEvent() => RestartedGame?.Invoke();

    public static void SendGameStartedEvent() => GameStarted?.Invoke();

    private static void Reset()
    {
        OutOfEnergy = null;
        ShowTutorial = null;
        HideTutorial = null;
        UpdateGUI = null;
        CheckPointReached = null;
        ActivateDrillSystem = null;
        ActivateBoost = null;
        LevelIntroStart = null;
        LevelIntroEnd = null;
        RocketLaunched = null;
        RocketStartsFlying = null;
        RocketExplosion = null;
        LoadingFinished = null;
        LevelComplete = null;
        StageComplete = null;
        GameOver = null;
        RestartedGame = null;
        GameStarted = null;
    }
}
