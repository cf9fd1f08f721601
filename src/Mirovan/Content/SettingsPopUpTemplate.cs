/*
 * Builds the settings popup as one tree and registers it under the path PopUpSettings declares.
 * The PopUpSettings component goes on the root first, because the switches and most buttons bind
 * their clicks to its methods and it keeps references to the switches' animators. Switch builds
 * both toggles the same way and differs only in the handler name it is given.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Game.Screens;
using VLCore.UI;
using VLUserInterface;

namespace Mirovan.Content;

/// <summary>
/// The settings popup's template at "Prefabs/Popups/PopUpSettings": a panel with the sound switch, the haptics
/// row and its switch, and the feedback, privacy-policy, publishing and close buttons.
/// </summary>
public static class SettingsPopUpTemplate
{
    /// <summary>
    /// Names the button's object, not its caption.
    /// </summary>
    public const string PUBLISH_BUTTON = "PublishButton";

    // A switch slides between its ends in this many seconds of real time.
    private const float SLIDE_SECONDS = 0.2f;

    /// <summary>
    /// The 1100 height gives a half height of 550, and the rows run from 450 at the top of the
    /// sound row to -460 at the bottom of the close button.
    /// </summary>
    private static readonly Vector2 s_panelSize = new(860f, 1100f);
    private static readonly Vector2 s_switchSize = new(220f, 110f);
    private static readonly Vector2 s_buttonSize = new(600f, 120f);
    /// <summary>
    /// Lower than the other buttons to fit between two of them: centred at -275 it covers -225 to
    /// -325, leaving 15 to the privacy button above and 15 to the close button below.
    /// </summary>
    private static readonly Vector2 s_publishSize = new(600f, 100f);

    public static void Register() => Templates.Register(PopUpSettings.PATH, Build());

    public static GameObject Build()
    {
        GameObject template = Templates.Create("PopUpSettings");
        UITemplateParts.Stretch(template);
        PopUpSettings popUp = template.AddComponent<PopUpSettings>();
        // The returned animator is not needed here, as the call has already attached it to the
        // root.
        UITemplateParts.PopupAnimator(template);
        // Must come before the panel, or it would cover the panel and take its taps.
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        GameObject panel = UITemplateParts.Rect("Panel", template.transform, Vector2.zero, s_panelSize);
        panel.AddComponent<Image>();

        GameObject soundRow = UITemplateParts.Rect("SoundRow", panel.transform, new Vector2(0f, 380f), new Vector2(780f, 140f));
        UITemplateParts.Label("Label", soundRow.transform, new Vector2(-200f, 0f), new Vector2(360f, 120f), "Sound", 48);
        popUp.m_soundToggle = Switch("SoundToggle", soundRow.transform, popUp, nameof(PopUpSettings.OnSoundTogglePressed));

        GameObject hapticRow = UITemplateParts.Rect("HapticRow", panel.transform, new Vector2(0f, 220f), new Vector2(780f, 140f));
        UITemplateParts.Label("Label", hapticRow.transform, new Vector2(-200f, 0f), new Vector2(360f, 120f), "Vibration", 48);
        // The whole row is handed over, so the label and its switch can be hidden together.
        popUp.m_hapticToggleGroup = hapticRow;
        popUp.m_hapticToggle = Switch("HapticToggle", hapticRow.transform, popUp, nameof(PopUpSettings.OnHapticTogglePressed));

        Button feedback = UITemplateParts.Button("FeedbackButton", panel.transform, new Vector2(0f, 20f), s_buttonSize, "Feedback");
        feedback.onClick.AddPersistentListener(popUp, nameof(PopUpSettings.OnEmailPressed));
        Button privacy = UITemplateParts.Button("PrivacyButton", panel.transform, new Vector2(0f, -150f), s_buttonSize, "Privacy policy");
        privacy.onClick.AddPersistentListener(popUp, nameof(PopUpSettings.OnPrivacyPolicyPressed));
        Button publish = UITemplateParts.Button(PUBLISH_BUTTON, panel.transform, new Vector2(0f, -275f), s_publishSize, "More games");
        PublishButton publishButton = publish.gameObject.AddComponent<PublishButton>();
        // Created after the caption and as large as the button, so it is drawn over the caption.
        publishButton.m_banner = UITemplateParts.Rect("Banner", publish.transform, Vector2.zero, s_publishSize).AddComponent<RawImage>();
        // Without this the banner, not the button's own image, would be what a tap hits.
        publishButton.m_banner.raycastTarget = false;
        publish.onClick.AddPersistentListener(publishButton, nameof(PublishButton.OnPressed));
        Button close = UITemplateParts.Button("CloseButton", panel.transform, new Vector2(0f, -400f), s_buttonSize, "Close");
        close.onClick.AddPersistentListener(popUp, nameof(PopUpSettings.OnClosePressed));
        return template;
    }

    /// <summary>A switch button whose interface animator plays "On", "Off", "SlideOn" and "SlideOff".</summary>
    private static UIAnimator Switch(string name, Transform row, PopUpSettings popUp, string pressed)
    {
        // Spans 110 to 330 across the row, clear of the label, which ends at -20.
        GameObject go = UITemplateParts.Rect(name, row, new Vector2(220f, 0f), s_switchSize);
        go.AddComponent<Image>();
        Button button = go.AddComponent<Button>();
        button.onClick.AddPersistentListener(popUp, pressed);

        // Off comes first and is therefore the starting state. On and Off last 0 seconds, so they
        // set a position at once, while the slides take time to reach it.
        return UITemplateParts.StatesAnimator(
            go,
            (PopUpSettings.ANIM_OFF, 0f),
            (PopUpSettings.ANIM_ON, 0f),
            (PopUpSettings.ANIM_SLIDEON, SLIDE_SECONDS),
            (PopUpSettings.ANIM_SLIDEOFF, SLIDE_SECONDS));
    }
}
