using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLCore.UI;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Screens;

/// <summary>
/// The row of reward buttons under an earned amount: a plain collect and one video offer, the double or,
/// once the player has turned the double down often enough, the triple. It pays nothing itself: it times
/// its buttons (in real time, so a paused game does not hold them back), requests the rewarded video,
/// keeps the turn-down counter and reports presses, closes and failed requests to its owner. The value of
/// the pressed button type is the reward multiplier. Each video remembers the button that asked for it,
/// so a video that finishes after another press still closes with its own type and multiplier.
/// </summary>
public class VideoEarningsButtons : Behaviour
{
    public const string COLLECT_TEXT_KEY = "Generic.CollectButton";
    public const string DOUBLE_TEXT_KEY = "Generic.DoubleButton";
    public const string TRIPLE_TEXT_KEY = "Generic.TripleButton";

    /// <summary>Audio channel of the press sound.</summary>
    public const int PRESS_SOUND_CHANNEL = 2;

    /// <summary>Milliseconds a second: the settings' delays count whole seconds of them.</summary>
    private const long MILLISECONDS_PER_SECOND = 1000;

    public ButtonConfig m_doubleButton = new();
    public ButtonConfig m_tripleButton = new();
    public ButtonConfig m_collectButton = new();

    /// <summary>The amount shown in the button texts.</summary>
    public long m_amount;

    /// <summary>The last pressed button.</summary>
    public ButtonTypePressed m_rewardPressed;

    /// <summary>Which video offer is on show: <see cref="ButtonTypePressed.DOUBLE"/> or <see cref="ButtonTypePressed.TRIPLE"/>.</summary>
    public ButtonTypePressed m_videoRewardTryingToShow;

    public Action<ButtonTypePressed>? m_onButtonClicked;
    public Action<ButtonTypePressed, int>? m_videoSuccess;
    public Action? m_onAdFailed;

    [NonSerialized]
    public Routine? m_collectButtonDelay;

    public GameSettings.VideoRewardButtonSettings m_settings = new();

    private bool m_forceTriple;

    /// <summary>The pressed button; its value is the reward multiplier.</summary>
    public enum ButtonTypePressed
    {
        COLLECT = 1,
        DOUBLE = 2,
        TRIPLE = 3,
    }

    /// <summary>The counter's sub-key: each use of the buttons counts its turned-down doubles apart.</summary>
    private string EarningsType => m_settings.earningsType ?? string.Empty;

    /// <summary>
    /// Sets the row up once: the amount, the settings section, the owner's callbacks (each optional), whether
    /// the triple is offered whatever the counter, and a collect delay in seconds that replaces the
    /// settings' one when greater than 0. A missing section counts as one with every value at its default.
    /// </summary>
    public void Config(long amount, GameSettings.VideoRewardButtonSettings? settings, Action<ButtonTypePressed>? onButtonClicked,
        Action<ButtonTypePressed, int>? onVideoSuccess, bool forceTriple = false, Action? onAdFailed = null,
        float claimDelayOverrideSeconds = -1f)
    {
        m_amount = amount;
        m_settings = settings ?? new GameSettings.VideoRewardButtonSettings();
        m_onButtonClicked = onButtonClicked;
        m_videoSuccess = onVideoSuccess;
        m_onAdFailed = onAdFailed;
        m_forceTriple = forceTriple;

        m_doubleButton.SetActive(false);
        m_tripleButton.SetActive(false);
        float offerDelay = m_settings.doubleTripleButtonDelayTime / MILLISECONDS_PER_SECOND;
        if (offerDelay > 0f)
        {
            StartRoutine(CoroutineUtils.DelayRealTime(offerDelay, ShowVideoOffer));
        }
        else
        {
            ShowVideoOffer();
        }

        m_collectButton.SetButtonText(Velmora.GetLocalisedText(COLLECT_TEXT_KEY, m_amount));
        m_collectButton.SetActive(false);
        float collectDelay = claimDelayOverrideSeconds > 0f
            ? claimDelayOverrideSeconds
            : m_settings.collectButtonDelayTime / MILLISECONDS_PER_SECOND;
        StopRoutine(m_collectButtonDelay);
        m_collectButtonDelay = null;
        if (collectDelay > 0f)
        {
            m_collectButtonDelay = StartRoutine(CoroutineUtils.DelayRealTime(collectDelay, () => m_collectButton.SetActive(true)));
        }
        else
        {
            m_collectButton.SetActive(true);
        }
    }

    public void OnCollectPressed() => Press(ButtonTypePressed.COLLECT);

    public void OnDoublePressed() => PressVideo(ButtonTypePressed.DOUBLE);

    public void OnTriplePressed() => PressVideo(ButtonTypePressed.TRIPLE);

    /// <summary>Replaces the amount; the texts keep what they show.</summary>
    public void UpdateAmount(long amount) => m_amount = amount;

    public static bool HasInternetConnection() => DeviceAccess.IsInternetReachable();

    /// <summary>The turned-down doubles counted under <paramref name="earningsType"/>.</summary>
    public static int GetDoubleIgnoreCount(string? earningsType) =>
        Velmora.GetInt(BucketGameplaySubmodule.DOUBLE_BUTTON_IGNORE_COUNT, 0, earningsType ?? string.Empty);

    protected override void OnDestroy()
    {
        StopRoutine(m_collectButtonDelay);
        m_collectButtonDelay = null;
    }

    private static void SetDoubleIgnoreCount(string earningsType, int count) =>
        Velmora.SetInt(BucketGameplaySubmodule.DOUBLE_BUTTON_IGNORE_COUNT, count, earningsType);

    // Offers the triple once the double has been turned down often enough (or when forced), else the double.
    private void ShowVideoOffer()
    {
        bool triple = m_forceTriple || GetDoubleIgnoreCount(EarningsType) >= m_settings.ignoreDoubleTargetShowTriple;
        Velmora.IncreaseRewardAdOfferedCount();
        ButtonConfig shown = triple ? m_tripleButton : m_doubleButton;
        (triple ? m_doubleButton : m_tripleButton).SetActive(false);
        shown.SetActive(true);
        shown.SetButtonText(Velmora.GetLocalisedText(triple ? TRIPLE_TEXT_KEY : DOUBLE_TEXT_KEY, m_amount));
        shown.SetButtonInteractable(true);
        m_videoRewardTryingToShow = triple ? ButtonTypePressed.TRIPLE : ButtonTypePressed.DOUBLE;
    }

    private void PressVideo(ButtonTypePressed type)
    {
        if (!HasInternetConnection())
        {
            Velmora.ShowPopUpInfo(null);
            return;
        }

        Press(type);
    }

    private void Press(ButtonTypePressed type)
    {
        m_onButtonClicked?.Invoke(type);
        Velmora.PlayOneShotSFX(Corvane.Audio?.AudioSoundList?.ButtonPositive, 1f, PRESS_SOUND_CHANNEL, 1f);
        m_rewardPressed = type;
        switch (type)
        {
            case ButtonTypePressed.COLLECT:
                Close(type);
                break;
            case ButtonTypePressed.DOUBLE:
                RequestVideo(m_settings.adLocationDouble, type);
                break;
            case ButtonTypePressed.TRIPLE:
                RequestVideo(m_settings.adLocationTriple, type);
                SetDoubleIgnoreCount(EarningsType, 0);
                break;
        }
    }

    // The success callback closes with the type that asked for this video, whatever was pressed since.
    private void RequestVideo(string? location, ButtonTypePressed type) =>
        Velmora.ShowRewardAd(location ?? string.Empty, () => Close(type), () => m_onAdFailed?.Invoke());

    // Every close but a watched double counts one more turned-down double; a close while the triple is on
    // show may start the count again.
    private void Close(ButtonTypePressed type)
    {
        string earningsType = EarningsType;
        if (type != ButtonTypePressed.DOUBLE)
        {
            SetDoubleIgnoreCount(earningsType, GetDoubleIgnoreCount(earningsType) + 1);
        }

        if (m_videoRewardTryingToShow == ButtonTypePressed.TRIPLE && m_settings.resetDoubleIgnoreCount)
        {
            SetDoubleIgnoreCount(earningsType, 0);
        }

        m_videoSuccess?.Invoke(type, (int)type);
    }

    /// <summary>One button of the row, as the template sets it up; each part is optional.</summary>
    [CopyByValue]
    public class ButtonConfig
    {
        public UIAnimator? m_anim;
        public Text? m_text;
        public Button? m_button;
        public GameObject? m_visual;

        public void PlayAnimation(string name) => m_anim?.PlayAnimation(name);

        public void SetButtonText(string? text)
        {
            if (m_text != null && text != null)
            {
                m_text.text = text;
            }
        }

        public void SetButtonInteractable(bool interactable)
        {
            if (m_button != null)
            {
                m_button.interactable = interactable;
            }
        }

        public void SetActive(bool active)
        {
            if (m_visual != null && m_visual.IsAlive)
            {
                m_visual.SetActive(active);
            }
        }
    }
}
