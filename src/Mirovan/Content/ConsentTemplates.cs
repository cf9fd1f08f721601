/*
 * Builds the consent and rating popups in code and registers each under its resource path, so they
 * have to be registered before anything loads those paths. Both builders work in the same order: a
 * stretched root, the popup component and its animator, then a panel whose children are stored in
 * the component's fields as they are made. Button presses are bound by method name to that
 * component, which is why it exists before any button. The consent asset is plain data, built by a
 * separate call that does not depend on registration.
 */
using Mirovan.Consent;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using VLCore.UI;

namespace Mirovan.Content;

/// <summary>The consent popup and rate popup templates, and the game's consent asset.</summary>
public static class ConsentTemplates
{
    public const string GDPR_POPUP_PATH = "Prefabs/Consent/PopUpGDPR";
    public const string RATE_POPUP_PATH = "Prefabs/Consent/RatePopUp";

    /// <summary>The consent version the game asks for; a new version asks every player again.</summary>
    public const string CONSENT_VERSION = "mirovan_consent_1";

    /// <summary>
    /// Ends up as the link of the first body entry in BuildGDPRData; PARTNERS_LINK fills the
    /// second.
    /// </summary>
    public const string PRIVACY_POLICY_LINK = "https://mirovan.example/privacy";
    public const string PARTNERS_LINK = "https://mirovan.example/partners";

    /// <summary>
    /// The star row is centred by the fixed "i - 2" in BuildRatePopUp, which suits five stars;
    /// change the two together.
    /// </summary>
    public const int STAR_COUNT = 5;

    /// <summary>
    /// Shared by both popups, so a change here affects two layouts. The consent title sits at y 560
    /// and is 120 tall, so its top reaches 620 of the 650 available above the panel's centre.
    /// </summary>
    private static readonly Vector2 s_panelSize = new(900f, 1300f);

    /// <summary>
    /// Builds both templates straight away rather than on first use; each call creates new objects.
    /// </summary>
    public static void Register()
    {
        Templates.Register(GDPR_POPUP_PATH, BuildGDPRPopUp());
        Templates.Register(RATE_POPUP_PATH, BuildRatePopUp());
    }

    /// <summary>The consent asset: one body text with the privacy policy link, one with the partners' link.</summary>
    public static GDPRData BuildGDPRData() => new()
    {
        revokeConsentIosKey = "GDPR.IosRevokeConsent",
        revokeConsentAndroidKey = "GDPR.AndroidRevokeConsent",
        titleKey = "GDPR.Title",
        footerKey = "GDPR.Footer",
        version = CONSENT_VERSION,
        acceptButton = "GDPR.IAgree",
        privacyPolicyVersion = CONSENT_VERSION,
        bodyLinks =
        [
            new GDPRData.BodyLink { bodyKey = "GDPR.Body", linkKey = "GDPR.Link", link = PRIVACY_POLICY_LINK },
            new GDPRData.BodyLink { bodyKey = "GDPR.PartnersBody", linkKey = "GDPR.PartnersLink", link = PARTNERS_LINK },
        ],
    };

    /// <summary>
    /// The consent popup: title, body and link texts (further ones are laid out in the text group), the tick
    /// with its hint, the confirm and refuse buttons and the footer in the asking layout; the revoke layout
    /// holds the close button.
    /// </summary>
    public static GameObject BuildGDPRPopUp()
    {
        GameObject template = Templates.Create("PopUpGDPR");
        UITemplateParts.Stretch(template);
        PopUpGDPR popUp = template.AddComponent<PopUpGDPR>();
        UITemplateParts.PopupAnimator(template);
        Transform panel = Panel(template);
        popUp.m_title = UITemplateParts.Label("Title", panel, new Vector2(0f, 560f), new Vector2(820f, 120f), "GDPR.Title", 60);
        popUp.m_body = UITemplateParts.Label("Body", panel, new Vector2(0f, 360f), new Vector2(820f, 240f), "GDPR.Body", 40);
        // Left empty here. It spans y -120 to 240, while the link label below covers 160 to 240,
        // so the two share the top strip of this area.
        GameObject textGroup = UITemplateParts.Rect("TextGroup", panel, new Vector2(0f, 60f), new Vector2(820f, 360f));
        popUp.m_textGroup = RectTransform.Of(textGroup);
        popUp.m_link = UITemplateParts.Label("Link", panel, new Vector2(0f, 200f), new Vector2(600f, 80f), "GDPR.Link", 36);
        // A button reacts only through a graphic that receives raycasts, and here the text itself
        // is that graphic. No press handler is bound to the link in this template.
        popUp.m_link.raycastTarget = true;
        popUp.m_link.gameObject.AddComponent<Button>();

        // Has the same position and size as RevokeGroup further down, so only one of the two
        // should be active at a time.
        GameObject acceptGroup = UITemplateParts.Rect("AcceptGroup", panel, new Vector2(0f, -360f), new Vector2(820f, 560f));
        popUp.m_acceptGroup = acceptGroup;
        Button tickBox = UITemplateParts.Button("TickBox", acceptGroup.transform, new Vector2(-340f, 200f), new Vector2(100f, 100f), string.Empty);
        tickBox.onClick.AddPersistentListener(popUp, nameof(PopUpGDPR.OnTickPressed));
        popUp.m_tick = UITemplateParts.Rect("Tick", tickBox.transform, Vector2.zero, new Vector2(80f, 80f));
        popUp.m_tick.AddComponent<Image>();
        // The template starts unticked: the tick is hidden, the confirm button cannot be pressed
        // and its caption is grey. These three settings describe one state and should be changed
        // together.
        popUp.m_tick.SetActive(false);
        popUp.m_selectAcceptCheck = UITemplateParts.Label("TickHint", acceptGroup.transform, new Vector2(60f, 200f), new Vector2(680f, 100f), "GDPR.SelectAcceptCheck", 32);
        popUp.m_ok = UITemplateParts.Button("OkButton", acceptGroup.transform, new Vector2(0f, 40f), new Vector2(480f, 120f), "GDPR.IAgree");
        popUp.m_ok.interactable = false;
        // Confirm and refuse share one handler and differ only in the argument, true here and
        // false for NoThanksButton. The refuse button is left interactable, so refusing does not
        // depend on the tick.
        popUp.m_ok.onClick.AddPersistentListener(popUp, nameof(PopUpGDPR.OnAgreePressed), true);
        // The caption is the text that the button helper places under the button; it is kept
        // separately so that its colour can be set apart from the button's state.
        popUp.m_textOk = popUp.m_ok.GetComponentInChildren<Text>();
        popUp.m_textOk!.color = new Color(0.6f, 0.6f, 0.6f, 1f);
        Button noThanks = UITemplateParts.Button("NoThanksButton", acceptGroup.transform, new Vector2(0f, -110f), new Vector2(480f, 100f), "GDPR.NoThanks");
        noThanks.onClick.AddPersistentListener(popUp, nameof(PopUpGDPR.OnAgreePressed), false);
        popUp.m_noThanks = noThanks.gameObject;
        popUp.m_footer = UITemplateParts.Label("Footer", acceptGroup.transform, new Vector2(0f, -230f), new Vector2(820f, 80f), "GDPR.Footer", 28);

        GameObject revokeGroup = UITemplateParts.Rect("RevokeGroup", panel, new Vector2(0f, -360f), new Vector2(820f, 560f));
        popUp.m_revokeGroup = revokeGroup;
        Button close = UITemplateParts.Button("CloseButton", revokeGroup.transform, new Vector2(0f, 40f), new Vector2(480f, 120f), "GDPR.OK");
        close.onClick.AddPersistentListener(popUp, nameof(PopUpBase.OnClosedPopUpPressed));
        // Filled last because it needs the captions of both the refuse and the close button.
        // Title, body and link are not in this list; they are reached through their own fields.
        popUp.m_captions.AddRange([popUp.m_textOk, popUp.m_selectAcceptCheck, popUp.m_footer, noThanks.GetComponentInChildren<Text>()!, close.GetComponentInChildren<Text>()!]);
        // With this group off, a fresh copy opens in the asking layout.
        revokeGroup.SetActive(false);
        return template;
    }

    /// <summary>The rate popup: title, message, five stars, the confirm and "not now" buttons and the input lock layer.</summary>
    public static GameObject BuildRatePopUp()
    {
        GameObject template = Templates.Create("RatePopUp");
        UITemplateParts.Stretch(template);
        RatePopUp popUp = template.AddComponent<RatePopUp>();
        UITemplateParts.PopupAnimator(template);
        Transform panel = Panel(template);
        popUp.m_title = UITemplateParts.Label("Title", panel, new Vector2(0f, 520f), new Vector2(820f, 120f), "RatingWidget.Title", 60);
        popUp.m_content = UITemplateParts.Label("Content", panel, new Vector2(0f, 300f), new Vector2(820f, 240f), "RatingWidget.PleaseRate", 44);
        // Stars are 160 apart and 140 wide, leaving gaps of 20: i = 0 gives x -320, i = 2 gives 0
        // and i = 4 gives 320.
        for (int i = 0; i < STAR_COUNT; i++)
        {
            Button star = UITemplateParts.Button("Star" + (i + 1), panel, new Vector2((i - 2) * 160f, 60f), new Vector2(140f, 140f), string.Empty);
            // The handler receives a rating from 1 to 5, while m_stars is indexed from 0, so
            // rating 3 belongs to m_stars[2]. Adding the stars from left to right keeps that
            // relation.
            star.onClick.AddPersistentListener(popUp, nameof(RatePopUp.OnStarPressed), i + 1);
            popUp.m_stars.Add(StarAnimator(star.gameObject));
        }

        popUp.m_button = UITemplateParts.Button("ConfirmButton", panel, new Vector2(0f, -220f), new Vector2(480f, 120f), "RatingWidget.Rate");
        popUp.m_button.onClick.AddPersistentListener(popUp, nameof(RatePopUp.OnConfirmPressed));
        popUp.m_buttonText = popUp.m_button.GetComponentInChildren<Text>();
        Button notNow = UITemplateParts.Button("NotNowButton", panel, new Vector2(0f, -400f), new Vector2(480f, 100f), "RatingWidget.NotNow");
        notNow.onClick.AddPersistentListener(popUp, nameof(RatePopUp.OnNotNowPressed));
        popUp.m_closeButton = notNow;
        // Only the "not now" caption goes into the list; the confirm caption has its own field,
        // m_buttonText.
        popUp.m_captions.Add(notNow.GetComponentInChildren<Text>()!);
        // Parented to the root and created after the panel, so it lies over all the buttons. It is
        // invisible and starts switched off; once active, it catches taps before they reach them.
        popUp.m_lockInputLayer = UITemplateParts.FullScreenImage("LockInput", template.transform, Color.clear).gameObject;
        popUp.m_lockInputLayer.SetActive(false);
        return template;
    }

    /// <summary>
    /// Gives each star its own controller with an empty and a filled state, each backed by a 0.1
    /// second clip of the same name. The state names come from RatePopUp's constants, so both sides
    /// stay in step.
    /// </summary>
    private static Animator StarAnimator(GameObject star)
    {
        var controller = new AnimatorController(star.name);
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        layer.AddState(RatePopUp.STAR_EMPTY, new AnimationClip(RatePopUp.STAR_EMPTY, 0.1f));
        layer.AddState(RatePopUp.STAR_FILLED_IN, new AnimationClip(RatePopUp.STAR_FILLED_IN, 0.1f));
        Animator animator = star.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Unscaled time keeps the stars animating while the game's time scale is 0.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        return animator;
    }

    /// <summary>
    /// Adds the backdrop before the panel so that it is drawn behind it, and returns the panel's
    /// transform as the parent for the popup's contents.
    /// </summary>
    private static Transform Panel(GameObject popUp)
    {
        UITemplateParts.FullScreenImage("Backdrop", popUp.transform, UITemplateParts.Backdrop);
        GameObject panel = UITemplateParts.Rect("Panel", popUp.transform, Vector2.zero, s_panelSize);
        panel.AddComponent<Image>();
        return panel.transform;
    }
}
