using System.Collections;
using System.Globalization;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLGameplay;
using VLGameSettings.GameSettings;
using VLHaptics.Haptics;
using VLUserInterface;

namespace Mirovan.Game.Screens;

/// <summary>
/// The screen that ends every run. It shows the run's coins (at least <see cref="MINIMUN_EARNINGS"/>) and
/// offers either the multiplier dial, a swinging arrow over three stages that multiplies the coins where
/// it is stopped, or the video buttons: a plain collect beside a double or a triple for a rewarded video.
/// It pays the chosen amount into the coin bank, closes the run's statistics event, may show an
/// interstitial and the progress reward, and hands over to the next level after a won run or back to
/// the start screen after a failed one.
/// </summary>
public partial class LevelCompleteScreen : Screen
{
    /// <summary>The least number of coins offered and paid.</summary>
    public const long MINIMUN_EARNINGS = 10;

    /// <summary>Seconds of the dial's count-up and the wait after it, half each.</summary>
    public const float COLLECT_DELAY_AFTER_QTE = 2f;

    public const string TEMPLATE_PATH = "Prefabs/Screens/LevelCompleteScreen";
    public const string HQ_DESTROYED_TITLE_KEY = "Gameplay.HQDestroyed";

    /// <summary>The bank's context of dial coins and of button coins.</summary>
    public const string CONTEXT_COLLECT = "collect";
    public const string CONTEXT_YOU_EARNED = "you_earned";

    /// <summary>The arrow progress (0 to 1) at which each dial stage ends and the next begins.</summary>
    public static readonly float[] ARROW_STAGE_PERCENTS = [0.47f, 0.86f];

    /// <summary>Seconds the chosen stage's label grows and shakes, and seconds the amount takes its stage's colour.</summary>
    public const float STAGE_PUNCH_SECONDS = 1f;
    public const float AMOUNT_COLOUR_SECONDS = 2f;

    /// <summary>The scale the chosen stage's label grows to.</summary>
    public const float STAGE_PUNCH_SCALE = 2f;

    /// <summary>The colour the amount takes after a dial stop in stage 0, 1 and 2.</summary>
    public readonly Color[] m_bonusCoinsColors =
    [
        new(1f, 1f, 1f, 1f),
        new(1f, 0.9215686f, 0.0156863f, 1f),
        new(1f, 0f, 1f, 1f),
    ];

    /// <summary>The dial with its two buttons.</summary>
    public GameObject? m_multiplierGroup;

    /// <summary>The dial itself: the arrow and the stage labels.</summary>
    public GameObject? m_multiplierQTE;

    /// <summary>Swings the arrow about its z axis between +90 and -90 degrees.</summary>
    public TweenAnimation? m_arrowAnimation;

    /// <summary>One label per stage.</summary>
    public List<Text> m_multiplierTexts = [];

    /// <summary>The video marker on the dial button.</summary>
    public GameObject? m_adIcon;

    /// <summary>The dial button (<see cref="OnGetRVButton"/>).</summary>
    public Button? m_videoGet;

    /// <summary>The dial group's plain collect (<see cref="OnClaimPressed"/>).</summary>
    public Button? m_collect;

    /// <summary>The collect, double and triple buttons offered instead of the dial.</summary>
    public VideoEarningsButtons? m_videoButton;

    public Text? m_moneyEarned;
    public Text? m_title;
    public GameObject? m_evilTowerDestroyedFX;

    private float[] m_qteMultipliers = [.. DEFAULT_QTE_MULTIPLIERS];
    private long m_amount;
    private float m_multiplier = 1f;
    private bool m_moneyGiven;
    private bool m_videoFailed;
    private bool m_buttonPressed;
    private bool m_qtePlayed;
    private bool m_forcesUse;

    /// <summary>The coins on offer; after a dial stop, the multiplied amount.</summary>
    public long Amount => m_amount;

    /// <summary>The dial's multiplier: 1 until the dial is stopped.</summary>
    public float Multiplier => m_multiplier;

    /// <summary>The dial's multipliers in use, stage by stage.</summary>
    public IReadOnlyList<float> QteMultipliers => m_qteMultipliers;

    public bool MoneyGiven => m_moneyGiven;

    /// <summary>True once the hand-over has run.</summary>
    public bool ButtonPressed => m_buttonPressed;

    public bool QtePlayed => m_qtePlayed;

    private static GameSettings? Settings => Velmora.GetGameSettings();

    private static bool HeadquartersDestroyed => LevelManager.instance?.EvilTowerDestroyed ?? false;

    /// <summary>The arrow's progress along its swing: 0 at +90 degrees, 0.5 upright, 1 at -90 degrees.</summary>
    public float GetArrowProgress() =>
        m_arrowAnimation is { } arrow ? ArrowProgress(arrow.transform.localEulerAngles.z) : 0f;

    /// <summary>The dial button: stops the arrow and pays its multiple; once stopped, asks for the video again.</summary>
    public void OnGetRVButton()
    {
        SetDialButtonsInteractable(false);
        if (m_qtePlayed)
        {
            Velmora.ShowRewardAd(AdLocations.DOUBLE_COINS_QTE, TryUnlock, OnFail);
            return;
        }

        m_qtePlayed = true;
        StartRoutine(DialPayoutRoutine());
    }

    /// <summary>The dial group's plain collect.</summary>
    public void OnClaimPressed() => OnButtonSelection(VideoEarningsButtons.ButtonTypePressed.COLLECT);

    /// <summary>
    /// A press of a reward button: the first press pays the amount (a video's extra comes when it finishes);
    /// a plain collect reports the reward and asks for the interstitial, whose end hands over. A collect after
    /// a video request pays nothing more and hands over at once.
    /// </summary>
    public void OnButtonSelection(VideoEarningsButtons.ButtonTypePressed type)
    {
        if (!m_moneyGiven)
        {
            SimpleBank.Instance?.AddMoney(m_amount, CONTEXT_YOU_EARNED);
            m_moneyGiven = true;
            if (type == VideoEarningsButtons.ButtonTypePressed.COLLECT)
            {
                ProjectAnalyticsHandler.SendOrvalisGameOverEvent(ProjectAnalyticsHandler.REWARD_COLLECT);
                ShowInterstitial();
            }
        }

        if (type == VideoEarningsButtons.ButtonTypePressed.COLLECT && m_videoFailed)
        {
            TryUnlock();
        }
    }

    /// <summary>A finished double or triple video: pays the amount once or twice more (the base went at the press) and hands over.</summary>
    public void OnVideoSuccess(VideoEarningsButtons.ButtonTypePressed type, int mult)
    {
        if (type == VideoEarningsButtons.ButtonTypePressed.COLLECT)
        {
            return;
        }

        ProjectAnalyticsHandler.SendOrvalisGameOverEvent(type == VideoEarningsButtons.ButtonTypePressed.TRIPLE
            ? ProjectAnalyticsHandler.REWARD_TRIPLE
            : ProjectAnalyticsHandler.REWARD_DOUBLE);
        SimpleBank.Instance?.AddMoney(m_amount * (mult - 1), CONTEXT_YOU_EARNED);
        TryUnlock();
    }

    /// <summary>Runs right after every video request of the buttons: a plain collect now hands over at once.</summary>
    public void OnVideoFailed() => m_videoFailed = true;

    /// <summary>Replaces this screen by the start screen; nothing calls it.</summary>
    public void ResetGame() => ReplaceByStartScreen();

    /// <summary>Hands over once: the progress reward when due, then the next level or the start screen. Later calls do nothing.</summary>
    public void TryUnlock()
    {
        if (m_buttonPressed)
        {
            return;
        }

        m_buttonPressed = true;

        // A run whose reward was never sent (a skipped video, then a plain collect) must not carry its
        // videos into the next run's report.
        ProjectAnalyticsHandler.RVUsed = ProjectAnalyticsHandler.RV_NONE;
        int plays = Corvane.Core?.GetUseStats()?.GetTotalNumberOfPlays() ?? 0;
        int everyX = Settings?.gameplaySettings?.showProgressRewardEveryX ?? new GameSettings.GameplaySettings().showProgressRewardEveryX;
        if (OffersProgressReward(plays, everyX) && ProgressRewardManager.Instance is { } progress)
        {
            if (PopUpProgressReward.IsShowing)
            {
                // That popup answers its own caller only; waiting for it would leave this screen up for good.
                Log.Warning("A progress-reward popup is already open; the level-complete screen goes on without offering one");
                OnProgressFinished(ProgressRewardManager.Result.PopupNotShown);
            }
            else
            {
                progress.TryDoUnlockFlow(Velmora.GetInt(BucketGameplay.TIMES_PROGRESS_OFFERED, 0), OnProgressFinished);
                Velmora.IncrementAndSetInt(BucketGameplay.TIMES_PROGRESS_OFFERED);
            }
        }
        else
        {
            OnProgressFinished(ProgressRewardManager.Result.PopupNotShown);
        }

        m_videoButton?.gameObject.SetActive(false);
    }

    protected override void Start()
    {
        Velmora.RecordNewPlay();
        string cosmetic = CosmeticManager.Instance?.GetClientIDOfCurrentCosmetic() ?? string.Empty;
        if (Velmora.GetBool(BucketGameplay.COSMETIC_PLAYED, false, cosmetic))
        {
            Velmora.IncrementAndSetInt(BucketGameplay.PLAYS_FOR_DRILL_RV);
        }

        Velmora.SetBool(BucketGameplay.COSMETIC_PLAYED, true, cosmetic);
        if (IsFirstQte())
        {
            m_adIcon?.SetActive(false);
        }

        bool headquartersDestroyed = HeadquartersDestroyed;
        m_evilTowerDestroyedFX?.SetActive(headquartersDestroyed);
        if (headquartersDestroyed && m_title is not null && Velmora.GetLocalisedText(HQ_DESTROYED_TITLE_KEY) is { } title)
        {
            m_title.text = title;
        }

        m_amount = OfferedAmount(LevelManager.instance?.coinsGained ?? 0);
        ShowAmount(m_amount);
        ChooseOffer(headquartersDestroyed);
        ProjectAnalyticsHandler.UpdateOrvalisGameOverEvent();
        Velmora.TriggerHaptics(HapticsManager.HapticType.MEDIUM);
    }

    private static bool IsFirstQte() => Velmora.GetBool(BucketGameplay.FIRST_QTE, true);

    private void ChooseOffer(bool headquartersDestroyed)
    {
        GameSettings.DoubleCoinsSettings? dial = Settings?.gameplaySettings?.doubleCoinsSettings;
        int runsStarted = GameManager.instance?.Progress.globalLevelDoneCount ?? 0;
        if (OffersDial(dial, headquartersDestroyed, runsStarted))
        {
            ShowDial(dial ?? new GameSettings.DoubleCoinsSettings());
        }
        else
        {
            ShowVideoButtons();
        }
    }

    private void ShowVideoButtons()
    {
        if (m_videoButton is null)
        {
            // A template without the button row still lets the player take the coins.
            Log.Warning("The level-complete screen has no video buttons; it offers the plain collect alone");
            m_multiplierGroup?.SetActive(true);
            m_multiplierQTE?.SetActive(false);
            m_videoGet?.gameObject.SetActive(false);
            m_collect?.gameObject.SetActive(true);
            return;
        }

        m_multiplierGroup?.SetActive(false);
        m_videoButton.gameObject.SetActive(true);
        m_videoButton.Config(m_amount, Settings?.youEarnedVideoRewardButtons, OnButtonSelection, OnVideoSuccess, false, OnVideoFailed, -1f);
    }

    private void ShowDial(GameSettings.DoubleCoinsSettings dial)
    {
        m_multiplierGroup?.SetActive(true);
        m_multiplierQTE?.SetActive(true);
        m_videoButton?.gameObject.SetActive(false);
        if (m_arrowAnimation is { } arrow)
        {
            float speed = dial.qteEarningsArrowSpeed;
            if (!float.IsFinite(speed) || speed <= 0f)
            {
                Log.Warning($"The dial's arrow speed {speed.ToString(CultureInfo.InvariantCulture)} must be positive; the arrow swings at speed 1");
                speed = 1f;
            }

            arrow.Kill();
            arrow.duration = 1f / speed;
            arrow.RecreateTween();
        }

        m_forcesUse = dial.qteEarningsForcesUse;
        if (NeedsMend(dial.qteEarningsOfferedMultiplier))
        {
            Log.Warning("The dial's multiplier list needs three multipliers of at least 1; missing or smaller ones take the defaults 1.5, 2 and 3");
        }

        m_qteMultipliers = DialMultipliers(dial.qteEarningsOfferedMultiplier, m_forcesUse);
        for (int stage = 0; stage < m_multiplierTexts.Count && stage < m_qteMultipliers.Length; stage++)
        {
            if (m_multiplierTexts[stage] is { } label)
            {
                label.text = MultiplierLabel(m_qteMultipliers[stage]);
            }
        }

        m_collect?.gameObject.SetActive(false);
        if (!IsFirstQte() && !m_forcesUse)
        {
            long delay = Settings?.youEarnedVideoRewardButtons?.collectButtonDelayTime ?? 0;
            StartRoutine(ShowCollectAfter(WholeSeconds(delay)));
        }
    }

    private IEnumerator ShowCollectAfter(int seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        m_collect?.gameObject.SetActive(true);
    }

    private IEnumerator DialPayoutRoutine()
    {
        m_arrowAnimation?.Pause();
        int stage = StageOf(GetArrowProgress());
        m_multiplier = m_qteMultipliers[stage];
        if (stage < m_multiplierTexts.Count && m_multiplierTexts[stage] is { } label)
        {
            Tweens.Scale(label.transform, STAGE_PUNCH_SCALE, STAGE_PUNCH_SECONDS).SetEase(Ease.OutElastic);
            Tweens.ShakeScale(label.transform, STAGE_PUNCH_SECONDS, 1f, 10, 90f, true);
        }

        long old = m_amount;
        m_amount = DialPayout(old, m_multiplier);
        if (m_moneyEarned is { } amountText)
        {
            if (amountText.transform.parent?.gameObject is { } holder)
            {
                holder.SetActive(false);
                holder.SetActive(true);
            }

            Tweens.To(() => amountText.color, c => amountText.color = c, m_bonusCoinsColors[stage], AMOUNT_COLOUR_SECONDS).SetEase(Ease.OutFlash);
        }

        float half = COLLECT_DELAY_AFTER_QTE / 2f;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime / half;
            ShowAmount(old + (long)((m_amount - old) * System.Math.Min(t, 1f)));
            yield return null;
        }

        ShowAmount(m_amount);
        yield return new WaitForSeconds(half);

        SimpleBank.Instance?.AddMoney(m_amount, CONTEXT_COLLECT);
        ProjectAnalyticsHandler.SendOrvalisGameOverEvent(DialRewardType(m_multiplier));
        m_moneyGiven = true;
        if (m_forcesUse && m_multiplier == 1f)
        {
            TryUnlock();
        }
        else if (IsFirstQte())
        {
            TryUnlock();
            Velmora.SetBool(BucketGameplay.FIRST_QTE, false);
        }
        else
        {
            Velmora.ShowRewardAd(AdLocations.DOUBLE_COINS_QTE, TryUnlock, OnFail);
        }
    }

    /// <summary>
    /// Runs right after every rewarded-video request: the dial buttons work again. A forced dial has no plain
    /// collect of its own; once its coins are paid the collect is shown here, so that without a video the
    /// player can still move on (it pays nothing more).
    /// </summary>
    private void OnFail()
    {
        SetDialButtonsInteractable(true);
        m_videoFailed = true;
        if (m_forcesUse && m_moneyGiven)
        {
            m_collect?.gameObject.SetActive(true);
        }
    }

    /// <summary>The interstitial at "game_over"; its end (or its refusal) hands over.</summary>
    private void ShowInterstitial()
    {
        if (InterstitialManager.Instance is { } interstitials)
        {
            interstitials.TryShowAd(AdLocations.GAME_OVER, TryUnlock);
        }
        else
        {
            TryUnlock();
        }
    }

    private void OnProgressFinished(ProgressRewardManager.Result result)
    {
        GameplayEvents.SendUpdateGUIEvent();
        int level = GameManager.instance?.Progress.globalLevelDoneCount ?? 0;
        if (HeadquartersDestroyed)
        {
            ProductAnalyticsManager.instance?.LevelCompleteEvent(level, LevelManager.instance?.coinsGained ?? 0);
            LevelManager.instance?.LoadNextLevel();
            GameScreenManager.PopScreen();
        }
        else
        {
            ProductAnalyticsManager.instance?.LevelFailedEvent(level);
            CameraManager.instance?.MenuCamera();
            ReplaceByStartScreen();
        }

        GameManager.instance?.GoToMenu();
    }

    private static void ReplaceByStartScreen() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);

    private void SetDialButtonsInteractable(bool interactable)
    {
        if (m_videoGet is not null)
        {
            m_videoGet.interactable = interactable;
        }

        if (m_collect is not null)
        {
            m_collect.interactable = interactable;
        }
    }

    private void ShowAmount(long amount)
    {
        if (m_moneyEarned is not null)
        {
            m_moneyEarned.text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
