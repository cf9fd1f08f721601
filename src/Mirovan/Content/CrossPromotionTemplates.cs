/*
 * Builds the interstitial, ambient and banner promotion templates, registers them by path, and
 * later loads them back into a CrossPromotionInterface on the start-up object. Register has to run
 * before AddInterface, which fills its fields with whatever is found under the three paths at that
 * moment. Each builder gets its player view and tappable button from AddView, then stores the view
 * in its own component and binds the tap to that component's handler.
 */
using Mirovan.Ads;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Content;

/// <summary>The cross-promotion templates (interstitial popup, ambient spot, banner, the creative's controls) and the asset that holds them.</summary>
public static class CrossPromotionTemplates
{
    /// <summary>
    /// Each path is used twice, to register a template and to load it again in AddInterface, so
    /// both sides must keep using these constants.
    /// </summary>
    public const string INTERSTITIAL_PATH = "Prefabs/CrossPromotion/CrossPromotionInterstitialPopup";
    public const string AMBIENT_PATH = "Prefabs/CrossPromotion/CrossPromotionAmbient";
    public const string BANNER_PATH = "Prefabs/CrossPromotion/CrossPromotionBanner";

    /// <summary>
    /// Also registers the XPromoTemplates, so one call covers both sets.
    /// </summary>
    public static void Register()
    {
        Templates.Register(INTERSTITIAL_PATH, BuildInterstitialPopup());
        Templates.Register(AMBIENT_PATH, BuildAmbient());
        Templates.Register(BANNER_PATH, BuildBanner());
        XPromoTemplates.Register();
    }

    /// <summary>Adds the cross-promotion asset with the three templates to the start-up object.</summary>
    public static CrossPromotionInterface AddInterface(GameObject bootObject)
    {
        // Checked first, so a null start-up object throws before any component is added.
        ArgumentNullException.ThrowIfNull(bootObject);
        CrossPromotionInterface crossPromotion = bootObject.AddComponent<CrossPromotionInterface>();
        crossPromotion.m_prefabCrossPromotionInterstitial = Resources.Load<GameObject>(INTERSTITIAL_PATH);
        crossPromotion.m_prefabCrossPromotionAmbient = Resources.Load<GameObject>(AMBIENT_PATH);
        crossPromotion.m_prefabCrossPromotionBanner = Resources.Load<GameObject>(BANNER_PATH);
        return crossPromotion;
    }

    /// <summary>A backdrop, the promotion (a tap opens it), the close countdown and the close button.</summary>
    public static GameObject BuildInterstitialPopup()
    {
        GameObject template = Templates.Create("CrossPromotionInterstitialPopup");
        UITemplateParts.Stretch(template);
        CrossPromotionInterstitialPopup popup = template.AddComponent<CrossPromotionInterstitialPopup>();
        // Created before the promotion so that it lies behind it.
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        CrossPromotion view = AddView(template, Vector2.zero, new Vector2(900f, 1600f), out Button promotion);
        promotion.onClick.AddPersistentListener(popup, nameof(CrossPromotionInterstitialPopup.PressedAdd));
        popup.m_crossPromotion = view;

        // The countdown and the close button have the same position and size, so they occupy one
        // corner spot. The popup holds both objects and can show one in place of the other;
        // neither is switched off here.
        GameObject timer = UITemplateParts.Rect("CloseTimer", template.transform, new Vector2(420f, 840f), new Vector2(140f, 140f));
        popup.m_closeButtonTimerObject = timer;
        // Starts with no text; the popup reaches the label through m_closeButtonTimerText.
        popup.m_closeButtonTimerText = UITemplateParts.Label("Seconds", timer.transform, Vector2.zero, new Vector2(140f, 140f), string.Empty, 56);
        Button close = UITemplateParts.Button("CloseButton", template.transform, new Vector2(420f, 840f), new Vector2(140f, 140f), "X");
        close.onClick.AddPersistentListener(popup, nameof(CrossPromotionInterstitialPopup.PressedX));
        // Keeps the whole button object rather than the Button component, so switching it off
        // removes both the icon and its tap area.
        popup.m_closeButtonIconObject = close.gameObject;
        return template;
    }

    /// <summary>A small promotion spot that plays one ad after another.</summary>
    public static GameObject BuildAmbient()
    {
        GameObject template = Templates.Create("CrossPromotionAmbient");
        // The root is not stretched, unlike the interstitial's; the spot takes its 360 by 640 size
        // from the button that AddView makes.
        CrossPromotion view = AddView(template, Vector2.zero, new Vector2(360f, 640f), out Button promotion);
        CrossPromotionAmbient ambient = template.AddComponent<CrossPromotionAmbient>();
        ambient.m_crossPromotion = view;
        promotion.onClick.AddPersistentListener(ambient, nameof(CrossPromotionAmbient.PressedButton));
        return template;
    }

    /// <summary>A promotion strip at the bottom of the screen that plays one ad.</summary>
    public static GameObject BuildBanner()
    {
        GameObject template = Templates.Create("CrossPromotionBanner");
        // At y -860 with a height of 200, the strip covers -960 to -760, which touches the bottom
        // edge of a canvas 1920 units tall.
        CrossPromotion view = AddView(template, new Vector2(0f, -860f), new Vector2(1080f, 200f), out Button promotion);
        CrossPromotionBanner banner = template.AddComponent<CrossPromotionBanner>();
        banner.m_crossPromotion = view;
        promotion.onClick.AddPersistentListener(banner, nameof(CrossPromotionBanner.PressedButton));
        return template;
    }

    /// <summary>The player view on the template, its visual container and the raw image inside a button.</summary>
    private static CrossPromotion AddView(GameObject template, Vector2 offset, Vector2 size, out Button promotion)
    {
        // The view goes on the template's root, next to the component that drives it. The button
        // is handed back without a listener because each caller binds a different handler.
        CrossPromotion view = template.AddComponent<CrossPromotion>();
        promotion = UITemplateParts.Button("Promotion", template.transform, offset, size, string.Empty);
        // The container is the button itself, with the picture as its child, so hiding it also
        // removes the tap area.
        view.m_visualContainer = promotion.gameObject;
        view.m_image = UITemplateParts.Rect("Picture", promotion.transform, Vector2.zero, size).AddComponent<RawImage>();
        return view;
    }
}
