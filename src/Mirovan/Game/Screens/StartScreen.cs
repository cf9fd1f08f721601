using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLLocalisation.Localisation;
using Mirovan.Game.Run;
using VLCore.UI;
using VLGameplay;
using VLGameSettings.GameSettings;
using VLHaptics.Haptics;
using VLUserInterface;

namespace Mirovan.Game.Screens;

/// <summary>
/// The screen between runs. It announces every coming run (<see cref="GameplayEvents.GameStarted"/> each time
/// it is switched on), shows the level number, switches between its intro panel and its gameplay panel with
/// the level intro, and may ask for the rate prompt. A tap checks the connection rule, may first offer the
/// drill rocket for a rewarded video, and starts the run, replacing this screen by the gameplay screen. It
/// starts at most one run, keeps at most one drill offer open, and ignores a drill offer's close that comes
/// after it is gone.
/// </summary>
public class StartScreen : Screen
{
    /// <summary>Seconds the intro panel takes to fade out.</summary>
    public const float TARGET_ARROW_FADEOFF_DURATION = 0.2f;

    public const string LEVEL_TEXT_KEY = "Gameplay.Level";

    public Text? m_level;
    public GameObject? m_levelIntroPanel;
    public GameObject? m_gameplayPanel;

    private bool m_runStarted;
    private bool m_destroyed;
    private DrillRocketRVPopup? m_drillPopup;
    private Tween? m_introFade;

    /// <summary>Whether this screen has started its run.</summary>
    public bool RunStarted => m_runStarted;

    /// <summary>The drill offer this screen has open, if any.</summary>
    public DrillRocketRVPopup? DrillPopup => m_drillPopup != null && m_drillPopup.IsAlive ? m_drillPopup : null;

    /// <summary>
    /// Whether the drill is offered before a run: the cosmetic in use has been played, the tutorial is done, the
    /// drill is switched on and the count of runs since the last offer is a multiple of the offer interval (with
    /// an interval of 0 the count itself must be 0).
    /// </summary>
    public static bool ShouldOfferDrill(bool cosmeticPlayed, bool tutorialDone, GameSettings.DrillSettings drill, int playsForDrill)
    {
        ArgumentNullException.ThrowIfNull(drill);
        int remainder = drill.offerDrillEveryxRuns == 0 ? playsForDrill : playsForDrill % drill.offerDrillEveryxRuns;
        return cosmeticPlayed && tutorialDone && drill.drillSystemOn && remainder == 0;
    }

    /// <summary>Bound to the tap control: the connection rule, then the drill offer or the run.</summary>
    public void OnTapToStart()
    {
        if (m_runStarted || m_destroyed)
        {
            return;
        }

        if (DrillPopup is { } open)
        {
            // A drill video that did not finish leaves its offer hidden; the tap brings that offer back.
            open.ShowAgain();
            return;
        }

        if (!Velmora.CheckCanPlay())
        {
            return;
        }

        if (ShouldOfferDrill(CosmeticPlayed(), GameManager.instance?.Progress.tutorialDone ?? false, DrillSettings(), Velmora.GetInt(BucketGameplay.PLAYS_FOR_DRILL_RV, 0))
            && PopUpBase.ShowPopup<DrillRocketRVPopup>(DrillRocketRVPopup.PATH, null) is { } popup)
        {
            m_drillPopup = popup;
            popup.m_closeResultCallback = HandleDrillPopupClosed;
            return;
        }

        StartLevel();
    }

    /// <summary>Rewrites the level text with the current level.</summary>
    public void UpdateGUI() => UpdateLevelText(GameProgressManager.CurrentLevel);

    /// <summary>Writes "Level n" with n = <paramref name="number"/> + 1 (the level index counts from 0).</summary>
    public void UpdateLevelText(int number)
    {
        if (m_level == null)
        {
            return;
        }

        int shown = number + 1;
        string? text = Velmora.GetLocalisedText(LEVEL_TEXT_KEY, shown);
        m_level.text = text is null || text == LocalisationManager.FALLBACK_TEXT ? shown.ToString(System.Globalization.CultureInfo.InvariantCulture) : text;
    }

    /// <summary>Starts the run and puts the gameplay screen in this screen's place; only the first call does anything.</summary>
    public void StartLevel()
    {
        if (m_runStarted || m_destroyed)
        {
            return;
        }

        m_runStarted = true;
        Velmora.TriggerHaptics(HapticsManager.HapticType.LIGHT);
        GameManager.instance?.StartLevel();
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, false);
    }

    /// <summary>The drill offer closed: the run starts, with the drill when its video was watched.</summary>
    public void HandleDrillPopupClosed(DrillRocketRVPopup.Result result)
    {
        m_drillPopup = null;
        if (m_destroyed || m_runStarted)
        {
            return;
        }

        StartLevel();
        if (result == DrillRocketRVPopup.Result.AdRewardShown)
        {
            GameplayEvents.SendActivateDrillSystemEvent();
        }
    }

    protected override void Awake()
    {
        GameplayEvents.UpdateGUI += UpdateGUI;
        GameplayEvents.LevelIntroStart += OnLevelIntroStart;
        GameplayEvents.LevelIntroEnd += OnLevelIntroEnd;
        m_levelIntroPanel?.SetActive(false);
        m_gameplayPanel?.SetActive(true);
    }

    protected override void OnEnable() => GameplayEvents.SendGameStartedEvent();

    protected override void Start()
    {
        Velmora.ShowRateUs();
        UpdateLevelText(GameProgressManager.CurrentLevel);
    }

    protected override void OnDestroy()
    {
        m_destroyed = true;
        m_introFade?.Kill();
        GameplayEvents.UpdateGUI -= UpdateGUI;
        GameplayEvents.LevelIntroStart -= OnLevelIntroStart;
        GameplayEvents.LevelIntroEnd -= OnLevelIntroEnd;
    }

    private static GameSettings.DrillSettings DrillSettings() =>
        Velmora.GetGameSettings()?.gameplaySettings?.drillSettings ?? new GameSettings.DrillSettings();

    private static bool CosmeticPlayed()
    {
        string? cosmetic = CosmeticManager.Exist ? CosmeticManager.Instance!.GetClientIDOfCurrentCosmetic() : null;
        return Velmora.GetBool(BucketGameplay.COSMETIC_PLAYED, false, cosmetic);
    }

    private void OnLevelIntroStart()
    {
        m_introFade?.Kill();
        if (m_levelIntroPanel != null)
        {
            m_levelIntroPanel.SetActive(true);
            if (m_levelIntroPanel.GetComponent<CanvasGroup>() is { } group)
            {
                group.alpha = 1f;
            }
        }

        m_gameplayPanel?.SetActive(false);
    }

    private void OnLevelIntroEnd()
    {
        m_introFade?.Kill();
        if (m_levelIntroPanel?.GetComponent<CanvasGroup>() is { } group)
        {
            GameObject panel = m_levelIntroPanel;
            m_introFade = Tweens.Fade(() => group.alpha, a => group.alpha = a, 0f, TARGET_ARROW_FADEOFF_DURATION, this)
                .OnComplete(() => panel.SetActive(false));
        }

        m_gameplayPanel?.SetActive(true);
    }
}
