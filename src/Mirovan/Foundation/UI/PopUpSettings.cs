using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLAudio;
using VLCore.UI;
using VLCore.Utils;

namespace VLUserInterface;

/// <summary>
/// The settings popup: switches for sound effects and haptics bound to the audio and haptics services, a
/// feedback e-mail to the support address and the privacy policy. The switches show the services' stored
/// flags; every action reports itself to analytics and plays a button sound.
/// </summary>
public class PopUpSettings : PopUpBase
{
    public const string PATH = "Prefabs/Popups/PopUpSettings";
    public const string ANIM_SLIDEON = "SlideOn";
    public const string ANIM_SLIDEOFF = "SlideOff";
    public const string ANIM_ON = "On";
    public const string ANIM_OFF = "Off";

    public const string EMAIL_RECIPIENT_KEY = "SettingsScreen.EmailRecipient";
    public const string EMAIL_SUBJECT_KEY = "SettingsScreen.EmailSubject";
    public const string EMAIL_BODY_KEY = "SettingsScreen.EmailBody";
    public const string GAME_NAME_KEY = "Generic.GameName";

    public UIAnimator? m_soundToggle;
    public GameObject? m_hapticToggleGroup;
    public UIAnimator? m_hapticToggle;

    /// <summary>Opens the settings popup from its template path.</summary>
    public static PopUpSettings? Show() => ShowPopup<PopUpSettings>(PATH, null);

    /// <summary>
    /// The feedback mail link: "mailto:" + the localised recipient + "?subject=" + the localised subject with the
    /// game's name + "&amp;body=" + the localised body with the player id, subject and body escaped.
    /// </summary>
    public static string BuildFeedbackMailLink(string recipient, string subjectFormat, string gameName, string bodyFormat, string playerId)
    {
        string subject = MyEscapeURL(Format(subjectFormat, gameName));
        string body = MyEscapeURL(Format(bodyFormat, playerId));
        return "mailto:" + recipient + "?subject=" + subject + "&body=" + body;
    }

    /// <summary>Query escaping of the UTF-8 text with every space as "%20" (and a literal "+" as its percent code).</summary>
    public static string MyEscapeURL(string text) =>
        HttpService.EscapeURL(text).Replace("+", "%20", StringComparison.Ordinal);

    public void OnSoundTogglePressed()
    {
        bool enabled = !SfxEnabled;
        if (Corvane.Audio != null)
        {
            Corvane.Audio.SFXEnabled = enabled;
        }

        Corvane.Analytics?.SendEvent("sound_toggled", "status", Status(enabled));
        Slide(m_soundToggle, enabled);
        PlayButtonSound(enabled);
    }

    public void OnHapticTogglePressed()
    {
        bool enabled = !(Corvane.Haptics?.GetEnabled() ?? false);
        Corvane.Haptics?.SetEnabled(enabled);
        Slide(m_hapticToggle, enabled);
        PlayButtonSound(enabled);
        Corvane.Analytics?.SendEvent("haptic_toggled", "status", Status(enabled));
    }

    /// <summary>Online: opens the feedback mail; offline: shows the info popup instead.</summary>
    public void OnEmailPressed()
    {
        bool reachable = DeviceAccess.IsInternetReachable();
        if (reachable)
        {
            string link = BuildFeedbackMailLink(Localised(EMAIL_RECIPIENT_KEY), Localised(EMAIL_SUBJECT_KEY),
                Localised(GAME_NAME_KEY), Localised(EMAIL_BODY_KEY), Corvane.Server?.GetPlayerID() ?? string.Empty);
            DeviceAccess.Services?.Urls.OpenURL(link);
        }
        else
        {
            Corvane.Core?.ShowPopUpInfo(null);
        }

        PlayButtonSound(reachable);
    }

    /// <summary>Opens the privacy policy address of the settings' consent section; nothing without one.</summary>
    public void OnPrivacyPolicyPressed()
    {
        string? link = Corvane.GameSettings?.GetGameSettings()?.gdpr?.privacyPolicyLink;
        if (!string.IsNullOrEmpty(link))
        {
            DeviceAccess.Services?.Urls.OpenURL(link);
        }
    }

    /// <summary>Closes the popup (whose close plays the negative sound) and plays the negative sound once more.</summary>
    public void OnClosePressed()
    {
        Close();
        PlayButtonSound(false);
    }

    protected override void Start()
    {
        base.Start();
        if (m_soundToggle != null && m_soundToggle.IsAlive)
        {
            Rest(m_soundToggle, SfxEnabled);
        }

        if (m_hapticToggleGroup != null && m_hapticToggleGroup.IsAlive)
        {
            m_hapticToggleGroup.SetActive(Corvane.Haptics?.GetSupported() ?? false);
        }

        if (m_hapticToggle != null && m_hapticToggle.IsAlive && m_hapticToggle.gameObject.activeInHierarchy)
        {
            Rest(m_hapticToggle, Corvane.Haptics?.GetEnabled() ?? false);
        }

        Corvane.Analytics?.SendEvent("settings_pressed");
        PlayButtonSound(true);
    }

    private static bool SfxEnabled => Corvane.Audio?.SFXEnabled ?? false;

    private static string Status(bool enabled) => enabled ? "on" : "off";

    private static string Localised(string key) => Corvane.Localisation?.GetLocalisedString(key) ?? string.Empty;

    private static string Format(string format, string argument)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            Log.Warning("The text \"" + format + "\" is not a usable format; it is used as it stands");
            return format;
        }
    }

    private static void Rest(UIAnimator toggle, bool on) => toggle.PlayAnimation(on ? ANIM_ON : ANIM_OFF, null, 0f, false, 0f, 0);

    private static void Slide(UIAnimator? toggle, bool on)
    {
        if (toggle != null && toggle.IsAlive)
        {
            toggle.PlayAnimation(on ? ANIM_SLIDEON : ANIM_SLIDEOFF, null, 0f, false, 0f, 0);
        }
    }

    private static void PlayButtonSound(bool positive)
    {
        AudioSoundList? sounds = Corvane.Audio?.AudioSoundList;
        Corvane.Audio?.PlaySFX(positive ? sounds?.ButtonPositive : sounds?.ButtonNegative, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
    }
}
