using System.Collections;
using System.Globalization;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLAudio;
using VLCore.UI;

namespace Mirovan.Consent;

/// <summary>
/// The rate-the-app popup: one to five stars. A rating at or above the review threshold offers the store
/// page at once; a lower one offers the feedback e-mail after a short wait, during which another star can
/// still change the rating. Once the player has left for the store page, the next pause or resume closes it.
/// </summary>
public class RatePopUp : PopUpBase
{
    public const string STAR_EMPTY = "Empty";
    public const string STAR_FILLED_IN = "FilledIn";

    /// <summary>Seconds of real time between two stars filling in.</summary>
    public const float STAR_DELAY = 0.1f;

    /// <summary>Seconds of real time before a low rating offers the feedback button.</summary>
    public const float SHOW_BUTTON_DELAY = 1.5f;

    public const string EVENT_RATE_US_PRESSED = "rate_us_pressed";
    public const string PARAM_RATING = "rating";
    public const string CLOSE_TYPE_LEAVE_FEEDBACK = "Leave Feedback";
    public const string CLOSE_TYPE_NOT_NOW = "Not Now";

    public const string KEY_TITLE = "RatingWidget.Title";
    public const string KEY_GAME_NAME = "Generic.GameName";
    public const string KEY_PLEASE_RATE = "RatingWidget.PleaseRate";
    public const string KEY_RATE = "RatingWidget.Rate";
    public const string KEY_HIGH_PRIZE = "RatingWidget.HighPrize";
    public const string KEY_LOW = "RatingWidget.Low";
    public const string KEY_FEEDBACK = "RatingWidget.Feedback";
    public const string KEY_EMAIL_RECIPIENT = "Feedback.EmailRecipient";
    public const string KEY_EMAIL_SUBJECT = "Feedback.EmailSubject";
    public const string KEY_EMAIL_BODY = "Feedback.EmailBody";

    public List<Animator> m_stars = [];
    public Text? m_title;
    public Text? m_content;
    public Text? m_buttonText;
    public Button? m_button;
    public Button? m_closeButton;
    public GameObject? m_lockInputLayer;

    /// <summary>Fixed texts of the template (button captions) that hold a localisation key and are localised on creation.</summary>
    public List<Text> m_captions = [];

    protected int m_rating;
    protected bool m_rated;
    protected bool m_leftFeedback;
    private Routine? m_feedbackRoutine;

    public int Rating => m_rating;

    public bool Rated => m_rated;

    public bool LeftFeedback => m_leftFeedback;

    /// <summary>Star <paramref name="number"/> (1 to 5) pressed; ignored once the choice is final.</summary>
    public void OnStarPressed(int number)
    {
        if (m_rated)
        {
            return;
        }

        PlayButtonSound();
        m_rating = number;
        for (int i = 0; i < m_stars.Count; i++)
        {
            PlayStar(i, STAR_EMPTY);
            if (i < number)
            {
                StartRoutine(FillStar(i, i * STAR_DELAY));
            }
        }

        StopFeedbackRoutine();
        if (number >= Threshold)
        {
            SetText(m_buttonText, KEY_RATE);
            SetText(m_content, KEY_HIGH_PRIZE);
            m_button?.gameObject.SetActive(true);
            m_rated = true;
            SendRated();
        }
        else
        {
            SetText(m_content, KEY_LOW);
            m_feedbackRoutine = StartRoutine(ShowFeedbackButton());
        }
    }

    /// <summary>Offline: the info popup. A low rating opens the feedback e-mail and closes; a high one opens the store page.</summary>
    public void OnConfirmPressed()
    {
        PlayButtonSound();
        if (!(DeviceServices.Current?.Reachability.IsReachable ?? false))
        {
            Corvane.Core?.ShowPopUpInfo(null);
            return;
        }

        if (m_rating < Threshold)
        {
            LeaveFeedback();
            GetSchema()?.SetCloseType(CLOSE_TYPE_LEAVE_FEEDBACK);
            Close();
            return;
        }

        OpenReviewPage();
    }

    /// <summary>Closes without a rating.</summary>
    public void OnNotNowPressed()
    {
        PlayButtonSound();
        GetSchema()?.SetCloseType(CLOSE_TYPE_NOT_NOW);
        Close();
    }

    /// <summary>Locks input and opens the store page when it is a web or store address.</summary>
    public void OpenReviewPage()
    {
        m_lockInputLayer?.SetActive(true);
        string? link = Corvane.GameSettings?.GetGameSettings()?.links?.appstoreAndroidURL;
        if (!ConsentLinks.Open(link, "store page"))
        {
            m_lockInputLayer?.SetActive(false);
            return;
        }

        m_leftFeedback = true;
    }

    /// <summary>Opens the feedback e-mail, addressed and worded by the localised texts, with the player id in its body.</summary>
    public static void LeaveFeedback()
    {
        PlayButtonSound();
        string gameName = Localised(KEY_GAME_NAME);
        string recipient = Format(Localised(KEY_EMAIL_RECIPIENT), gameName);
        string subject = Escape(Format(Localised(KEY_EMAIL_SUBJECT), gameName));
        string body = Escape(Format(Localised(KEY_EMAIL_BODY), Corvane.Server?.GetPlayerID() ?? string.Empty));
        DeviceServices.Current?.Urls.OpenURL("mailto:" + recipient + "?subject=" + subject + "&body=" + body);
    }

    /// <summary>The form encoding of the engine's web request, with "%20" for every space.</summary>
    public static string Escape(string text) => HttpService.EscapeURL(text).Replace("+", "%20", StringComparison.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        CreateSchema();
        foreach (Text caption in m_captions)
        {
            SetText(caption, caption.text);
        }

    }

    protected override void Start()
    {
        base.Start();
        if (m_title != null)
        {
            m_title.text = Format(Localised(KEY_TITLE), Localised(KEY_GAME_NAME));
        }

        SetText(m_content, KEY_PLEASE_RATE);
        m_button?.gameObject.SetActive(false);
    }

    /// <summary>Back from the store page: the first pause or resume after it closes the popup, once.</summary>
    protected override void OnApplicationPause(bool pause)
    {
        base.OnApplicationPause(pause);
        if (!m_leftFeedback)
        {
            return;
        }

        m_leftFeedback = false;
        m_lockInputLayer?.SetActive(false);
        Close();
    }

    private static int Threshold => Corvane.GameSettings?.GetGameSettings()?.ratingsSettings?.ratingReviewThreshold ?? 4;

    private static void PlayButtonSound() =>
        Corvane.Audio?.PlaySFX(Corvane.Audio.AudioSoundList?.ButtonNegative, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);

    private static string Localised(string key) => Corvane.Localisation?.GetLocalisedString(key) ?? key;

    private static string Format(string format, string value)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            Log.Warning($"The localised text \"{format}\" is not a valid format; it is used as it stands");
            return format;
        }
    }

    private static void SetText(Text? target, string key)
    {
        if (target != null && target.IsAlive)
        {
            target.text = Localised(key);
        }
    }

    private void SendRated() => Corvane.Analytics?.SendEvent(EVENT_RATE_US_PRESSED, PARAM_RATING,
        m_rating.ToString(CultureInfo.InvariantCulture));

    private void PlayStar(int index, string state)
    {
        Animator star = m_stars[index];
        if (star != null && star.IsAlive)
        {
            star.Play(state);
        }
    }

    private IEnumerator FillStar(int index, float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSecondsRealtime(delay);
        }

        PlayStar(index, STAR_FILLED_IN);
    }

    private IEnumerator ShowFeedbackButton()
    {
        yield return new WaitForSecondsRealtime(SHOW_BUTTON_DELAY);
        m_feedbackRoutine = null;
        SetText(m_buttonText, KEY_FEEDBACK);
        m_button?.gameObject.SetActive(true);
        m_rated = true;
        SendRated();
    }

    private void StopFeedbackRoutine()
    {
        if (m_feedbackRoutine != null)
        {
            StopRoutine(m_feedbackRoutine);
            m_feedbackRoutine = null;
        }
    }
}
