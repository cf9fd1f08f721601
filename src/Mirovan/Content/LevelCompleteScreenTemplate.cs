/*
 * Builds the level-complete screen in code and registers it under the screen class's own path.
 * Build lays out the fixed parts, hands the multiplier dial to BuildDial, and stores each part the
 * screen drives in a field of the screen component. The dial group starts active and the row of
 * collect and video buttons starts inactive, so exactly one of the two is showing until the screen
 * decides otherwise.
 */
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;
using Mirovan.Game.Screens;

namespace Mirovan.Content;

/// <summary>
/// The level-complete screen's template: the title, the amount, the headquarters effect, the multiplier
/// dial (an arrow swinging from +90 to -90 degrees and back over three stage labels) with its dial button
/// and plain collect, and in its place, when the dial is not offered, the row of collect and video buttons.
/// </summary>
public static class LevelCompleteScreenTemplate
{
    public const string TITLE_KEY = "Gameplay.WellDone";
    public const string DIAL_BUTTON_KEY = "Gameplay.Get";
    public const string COLLECT_KEY = "Button.Collect";

    /// <summary>Where each stage label sits on the dial, left (stage 0, the arrow at +90 degrees) to right.</summary>
    private static readonly Vector2[] s_stageLabelOffsets = [new(-260f, 120f), new(0f, 240f), new(260f, 120f)];

    public static void Register() => Templates.Register(LevelCompleteScreen.TEMPLATE_PATH, Build());

    public static GameObject Build()
    {
        GameObject template = Templates.Create("LevelCompleteScreen");
        UITemplateParts.Stretch(template);
        LevelCompleteScreen screen = template.AddComponent<LevelCompleteScreen>();
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        screen.m_title = UITemplateParts.Label("Title", template.transform, new Vector2(0f, 700f), new Vector2(900f, 160f), TITLE_KEY, 72);

        GameObject amountGroup = UITemplateParts.Rect("AmountGroup", template.transform, new Vector2(0f, 450f), new Vector2(900f, 200f));
        screen.m_moneyEarned = UITemplateParts.Label("Amount", amountGroup.transform, Vector2.zero, new Vector2(900f, 200f), "0", 110);

        GameObject effect = UITemplateParts.Rect("EvilTowerDestroyedFX", template.transform, new Vector2(0f, 450f), new Vector2(900f, 400f));
        // The effect plays once per activation instead of repeating. It is switched off next, so
        // it stays still until the screen turns the object on.
        effect.AddComponent<ParticleSystem>().main.loop = false;
        effect.SetActive(false);
        screen.m_evilTowerDestroyedFX = effect;

        // The screen component is passed along because the dial's parts are stored in its fields
        // and its buttons call its methods.
        BuildDial(template.transform, screen);
        screen.m_videoButton = VideoEarningsButtonsTemplate.AddTo(template.transform, new Vector2(0f, -250f));
        // Hidden because the dial is the default offer; left active, both sets of buttons would
        // show at once.
        screen.m_videoButton.gameObject.SetActive(false);
        return template;
    }

    /// <summary>
    /// Everything goes under one group object, so switching that group off hides the dial, its
    /// button and the plain collect together.
    /// </summary>
    private static void BuildDial(Transform parent, LevelCompleteScreen screen)
    {
        GameObject group = UITemplateParts.Rect("MultiplierGroup", parent, new Vector2(0f, -150f), new Vector2(1000f, 1000f));
        screen.m_multiplierGroup = group;

        GameObject dial = UITemplateParts.Rect("MultiplierQTE", group.transform, new Vector2(0f, 150f), new Vector2(800f, 500f));
        screen.m_multiplierQTE = dial;
        for (int stage = 0; stage < s_stageLabelOffsets.Length; stage++)
        {
            // Texts are added in stage order, so the list index is the stage number: index 0 is
            // the left label at (-260, 120). The number of stages follows the offsets array.
            screen.m_multiplierTexts.Add(UITemplateParts.Label("Stage" + stage, dial.transform, s_stageLabelOffsets[stage], new Vector2(200f, 100f), string.Empty, 56));
        }

        GameObject arrow = UITemplateParts.Rect("Arrow", dial.transform, Vector2.zero, new Vector2(24f, 300f));
        arrow.AddComponent<Image>().raycastTarget = false;
        TweenAnimation swing = arrow.AddComponent<TweenAnimation>();
        swing.animationType = TweenAnimationType.LocalRotate;
        swing.useFromValue = true;
        // A positive z angle turns counter-clockwise, so +90 lays the upright arrow to the left,
        // at stage 0; 0 points it up at stage 1 and -90 lays it right, at stage 2.
        swing.fromValue = new Vector3(0f, 0f, 90f);
        swing.endValue = new Vector3(0f, 0f, -90f);
        // The angles are followed as given instead of by the shortest way round. The swing is
        // exactly 180 degrees, where the shortest way would be ambiguous and could pass below the
        // dial.
        swing.rotateMode = RotateMode.FastBeyond360;
        // Constant speed gives equal angles equal time. An eased swing would linger over some
        // stages and change the odds of hitting them.
        swing.ease = Ease.Linear;
        // -1 repeats without end, and the yoyo type runs every second pass backwards, so the arrow
        // never jumps from -90 to +90.
        swing.loops = -1;
        swing.loopType = LoopType.Yoyo;
        screen.m_arrowAnimation = swing;

        Button dialButton = UITemplateParts.Button("VideoGet", group.transform, new Vector2(0f, -200f), new Vector2(560f, 170f), DIAL_BUTTON_KEY);
        dialButton.onClick.AddPersistentListener(screen, nameof(LevelCompleteScreen.OnGetRVButton));
        screen.m_videoGet = dialButton;
        GameObject adIcon = UITemplateParts.Rect("AdIcon", dialButton.transform, new Vector2(230f, 60f), new Vector2(80f, 80f));
        // The icon overlaps the dial button; without this it could take the press meant for the
        // button.
        adIcon.AddComponent<Image>().raycastTarget = false;
        screen.m_adIcon = adIcon;

        Button collect = UITemplateParts.Button("Collect", group.transform, new Vector2(0f, -420f), new Vector2(420f, 120f), COLLECT_KEY);
        collect.onClick.AddPersistentListener(screen, nameof(LevelCompleteScreen.OnClaimPressed));
        screen.m_collect = collect;
    }
}
