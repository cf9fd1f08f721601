using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLGameplay;
using VLGameSettings.GameSettings;
using VLUserInterface;

namespace Mirovan.Game.Screens;

/// <summary>
/// The overlay of a run: the fuel bar, the boost offer for a rewarded video, the steering tutorial in slow
/// motion on a new player's runs and the out-of-fuel and new-best feedback. It is made at the start screen's
/// tap and destroyed when the level-complete screen replaces it; its removal sends
/// <see cref="GameplayEvents.GameOver"/>.
/// </summary>
public class GameScreen : Screen
{
    /// <summary>The time scale while the tutorial shows; the physics step shrinks by the same factor.</summary>
    public const float TUTORIAL_TIME_SCALE = 0.2f;

    public GUICanvasGroupAnimator? tutorialPanelAnim;
    public GameObject? outOfEnergyPanel;
    public GameObject? newBestDistancePanel;
    public Button? boostButton;

    /// <summary>The fuel bar, shown by the fuel meter while this screen exists.</summary>
    public Image? m_fuelBar;

    /// <summary>The physics step length, in seconds, when the screen started.</summary>
    public float baseFixedDeltaTime;
    public bool tutorialVisible;

    /// <summary>Seconds of real time a feedback panel stays.</summary>
    public float feedbackAnimTime = 2f;
    public bool feedbackIsVisible;

    /// <summary>Bound to the boost button: asks for the boost video.</summary>
    public void OnBoostButtonClicked() => Velmora.ShowRewardAd(AdLocations.BOOST_UPGRADE, HandleRewardAdCompleted);

    /// <summary>
    /// The boost video finished: the button goes and the rocket gets its speed boost. A video that finishes
    /// after its run has ended (this screen is gone) has nothing left to boost and marks no run.
    /// </summary>
    public void HandleRewardAdCompleted()
    {
        if (!IsAlive)
        {
            return;
        }

        boostButton?.gameObject.SetActive(false);
        ProjectAnalyticsHandler.RVUsed = ProjectAnalyticsHandler.RVUsed == ProjectAnalyticsHandler.RV_DRILL
            ? ProjectAnalyticsHandler.RV_BOTH
            : ProjectAnalyticsHandler.RV_BOOST;
        GameplayEvents.SendActivateBoostEvent();
    }

    /// <summary>Slows the world while the steering tutorial shows; the physics still steps as finely per game second.</summary>
    public void ShowTutorial()
    {
        tutorialVisible = true;
        Time.timeScale = TUTORIAL_TIME_SCALE;
        Time.fixedDeltaTime = BaseStep() * TUTORIAL_TIME_SCALE;
        tutorialPanelAnim?.OpenPanel(true);
    }

    /// <summary>Ends the slow motion and counts a finished tutorial; nothing while the tutorial is not shown.</summary>
    public void HideTutorial()
    {
        if (!tutorialVisible)
        {
            return;
        }

        RestoreTime();
        if (GameManager.instance is { } game)
        {
            game.Progress.finishedTutorials += 1;
        }

        tutorialPanelAnim?.ClosePanel();
    }

    public void OnNewBestDistance() => ShowFeedback(newBestDistancePanel, false);

    public void OnTapToContinueClosed() => Time.timeScale = 1f;

    /// <summary>The boost is offered when it is switched on and the tutorial is done; each offer is counted.</summary>
    public void ApplyBoostRule()
    {
        GameSettings.BoostSettings boost = Velmora.GetGameSettings()?.gameplaySettings?.boostSettings ?? new GameSettings.BoostSettings();
        bool show = boost.boostSystemOn && (GameManager.instance?.Progress.tutorialDone ?? false);
        boostButton?.gameObject.SetActive(show);
        if (show)
        {
            Velmora.IncreaseRewardAdOfferedCount();
        }
    }

    protected override void Awake()
    {
        GameplayEvents.OutOfEnergy += OnOutOfEnergy;
        GameplayEvents.ShowTutorial += ShowTutorial;
        GameplayEvents.HideTutorial += HideTutorial;
        GameSettingsEvents.GameSettingsUpdated += ApplyBoostRule;
        outOfEnergyPanel?.SetActive(false);
        newBestDistancePanel?.SetActive(false);
        if (InputManager.instance is { } fuel && m_fuelBar != null)
        {
            fuel.m_fillBar = m_fuelBar;
            fuel.UpdateGUI();
        }
    }

    protected override void Start()
    {
        baseFixedDeltaTime = Time.fixedDeltaTime;
        ApplyBoostRule();
    }

    protected override void OnDestroy()
    {
        GameplayEvents.OutOfEnergy -= OnOutOfEnergy;
        GameplayEvents.ShowTutorial -= ShowTutorial;
        GameplayEvents.HideTutorial -= HideTutorial;
        GameSettingsEvents.GameSettingsUpdated -= ApplyBoostRule;

        // A screen removed in slow motion must not leave the game slowed.
        if (tutorialVisible)
        {
            RestoreTime();
        }

        if (InputManager.instance is { } fuel && fuel.m_fillBar == m_fuelBar)
        {
            fuel.m_fillBar = null;
        }

        GameplayEvents.SendGameOverEvent();
    }

    private float BaseStep()
    {
        if (baseFixedDeltaTime <= 0f)
        {
            baseFixedDeltaTime = Time.fixedDeltaTime;
        }

        return baseFixedDeltaTime;
    }

    private void RestoreTime()
    {
        tutorialVisible = false;
        Time.timeScale = 1f;
        Time.fixedDeltaTime = BaseStep();
    }

    private void OnOutOfEnergy() => ShowFeedback(outOfEnergyPanel, true);

    private void ShowFeedback(GameObject? panel, bool hidesBoost)
    {
        if (feedbackIsVisible)
        {
            return;
        }

        feedbackIsVisible = true;
        panel?.SetActive(true);
        if (hidesBoost)
        {
            boostButton?.gameObject.SetActive(false);
        }

        StartRoutine(CoroutineUtils.DelayRealTime(feedbackAnimTime, () =>
        {
            panel?.SetActive(false);
            feedbackIsVisible = false;
        }));
    }
}
