/*
 * Builds three popup templates and registers each under the path constant of its own popup class.
 * Every template is a stretched root with its popup component, and taps are bound by method name
 * to that component where there is something to press. Visible texts are localised labels given a
 * key instead of finished wording.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Game.Screens;

namespace Mirovan.Content;

/// <summary>The game's pre-run popups: the drill offer, the clear interstitial cover and the tap-to-continue popup.</summary>
public static class GamePopupTemplates
{
    /// <summary>
    /// Localisation keys, not display text; each has to exist in the game's texts for its label to
    /// read properly.
    /// </summary>
    public const string DRILL_TITLE_KEY = "Gameplay.RocketDrill";
    public const string DRILL_VIDEO_KEY = "Gameplay.Get";
    public const string NO_THANKS_KEY = "Cosmetic.MissOut";
    public const string TAP_TO_CONTINUE_KEY = "Gameplay.TapToContinue";

    /// <summary>
    /// Names of the child objects in the drill popup; changing a value renames the object for any
    /// lookup by name.
    /// </summary>
    public const string VIDEO_BUTTON = "RewardVideoButton";
    public const string CLOSE_BUTTON = "CloseButton";

    /// <summary>
    /// The paths belong to the popup classes, so a template and the code that opens it share one
    /// constant. It has to run before any of these popups is loaded.
    /// </summary>
    public static void Register()
    {
        Templates.Register(DrillRocketRVPopup.PATH, BuildDrillRocketRVPopup());
        Templates.Register(PopupClearInterstitial.PATH, BuildPopupClearInterstitial());
        Templates.Register(PopUpTapToContinue.PATH, BuildPopUpTapToContinue());
    }

    /// <summary>A backdrop, the title, the video button and the close button.</summary>
    public static GameObject BuildDrillRocketRVPopup()
    {
        GameObject template = Templates.Create("DrillRocketRVPopup");
        UITemplateParts.Stretch(template);
        DrillRocketRVPopup popUp = template.AddComponent<DrillRocketRVPopup>();
        UITemplateParts.PopupAnimator(template);
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        UITemplateParts.LocalisedLabel("Title", template.transform, new Vector2(0f, 300f), new Vector2(900f, 160f), DRILL_TITLE_KEY, 72);
        // The button's own caption is left empty because the localised label below, a child of the
        // same size, carries the text instead. The close button is made the same way.
        Button video = UITemplateParts.Button(VIDEO_BUTTON, template.transform, new Vector2(0f, -200f), new Vector2(520f, 160f), string.Empty);
        UITemplateParts.LocalisedLabel("Caption", video.transform, Vector2.zero, new Vector2(520f, 160f), DRILL_VIDEO_KEY, 48);
        video.onClick.AddPersistentListener(popUp, nameof(DrillRocketRVPopup.OnRewardVideoClicked));
        Button close = UITemplateParts.Button(CLOSE_BUTTON, template.transform, new Vector2(0f, -420f), new Vector2(420f, 120f), string.Empty);
        UITemplateParts.LocalisedLabel("Caption", close.transform, Vector2.zero, new Vector2(420f, 120f), NO_THANKS_KEY, 40);
        close.onClick.AddPersistentListener(popUp, nameof(DrillRocketRVPopup.OnClosedPopUpPressed));
        return template;
    }

    /// <summary>A clear full-screen cover that takes every tap.</summary>
    public static GameObject BuildPopupClearInterstitial()
    {
        // Has neither an animator nor a button: the transparent image alone stops taps from
        // reaching what lies beneath, and nothing in the template closes it.
        GameObject template = Templates.Create("PopupClearInterstitial");
        UITemplateParts.Stretch(template);
        template.AddComponent<PopupClearInterstitial>();
        UITemplateParts.FullScreenImage("Cover", template.transform, Color.clear);
        return template;
    }

    /// <summary>A backdrop with one full-screen button that closes the popup.</summary>
    public static GameObject BuildPopUpTapToContinue()
    {
        GameObject template = Templates.Create("PopupTapToContinue");
        UITemplateParts.Stretch(template);
        PopUpTapToContinue popUp = template.AddComponent<PopUpTapToContinue>();
        UITemplateParts.PopupAnimator(template);
        Image backdrop = UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        // The backdrop doubles as the button, so a tap anywhere on it closes the popup.
        backdrop.gameObject.AddComponent<Button>().onClick.AddPersistentListener(popUp, nameof(PopUpTapToContinue.OnClosePressed));
        // Added after the backdrop so that the text is drawn on top of it.
        UITemplateParts.LocalisedLabel("Text", template.transform, Vector2.zero, new Vector2(900f, 160f), TAP_TO_CONTINUE_KEY, 64);
        return template;
    }
}
