/*
 * Builds the screens' object trees in code and registers each with Templates under the name
 * GetScreenName gives for its ScreenID. Each build method starts from BareScreen, which makes a
 * stretched root carrying the screen component, then hangs children on it and stores the ones the
 * component needs in its fields. Clicks are bound as persistent listeners by target and method
 * name. The order in which children are created matters, because later siblings are drawn above
 * earlier ones and get taps first.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLGameplay;
using VLUserInterface;
using static Mirovan.Game.Screens.GameScreenManager;

namespace Mirovan.Content;

/// <summary>
/// The game's screen templates under "Prefabs/Screens/...": the start screen (level number, intro panel,
/// the full-screen tap control, the settings button, the three upgrade buttons and the cosmetic button),
/// the gameplay screen (fuel bar, level progress bar, boost button, tutorial and feedback panels) and the
/// two screens nothing shows.
/// </summary>
public static class ScreenTemplates
{
    /// <summary>
    /// A text key rather than wording: LocalisedLabel shows it as it stands and also hands it to a
    /// UITextLookup, so a changed value asks for a different string.
    /// </summary>
    public const string TAP_TO_START_KEY = "Gameplay.TapToStart";
    public const string INTRO_KEY = "Gameplay.DestroyEverything";
    public const string BOOST_KEY = "Gameplay.Boost";
    public const string OUT_OF_FUEL_KEY = "Gameplay.OutOfFuel";
    public const string NEW_BEST_KEY = "Gameplay.NewBest";
    public const string TUTORIAL_KEY = "Gameplay.SmashIntoBuildings";
    public const string SETTINGS_KEY = "Gameplay.Settings";
    public const string UPGRADE_KEY = "Gameplay.Upgrade";

    /// <summary>
    /// The name of an object in the built tree, not a text key, so code that finds the child by
    /// name depends on this exact value.
    /// </summary>
    public const string TAP_AREA = "TapToStart";
    public const string SETTINGS_BUTTON = "SettingsButton";
    public const string UPGRADES = "Upgrades";
    public const string COSMETIC_BUTTON = "CosmeticButton";

    /// <summary>The game's three upgrades, left to right on the start screen.</summary>
    public static readonly string[] s_upgrades = [ProjectUpgradeManager.EXPLOSION, ProjectUpgradeManager.FUEL, ProjectUpgradeManager.OFFLINE_EARNINGS];

    /// <summary>
    /// Sized together with the 345 spacing in BuildStartScreen: 320 wide leaves 25 between
    /// neighbours, and three buttons span 2 * 345 + 320 = 1010 of the 1040 wide row.
    /// </summary>
    private static readonly Vector2 s_upgradeSize = new(320f, 360f);

    /// <summary>
    /// Builds all the trees at once, so the cost falls here and not when a screen is first asked
    /// for. The level select screen gets only a root and its component, so it has no child or field
    /// to set.
    /// </summary>
    public static void Register()
    {
        Templates.Register(GetScreenName(ScreenID.START_SCREEN), BuildStartScreen());
        Templates.Register(GetScreenName(ScreenID.GAMEPLAY_SCREEN), BuildGameScreen());
        Templates.Register(GetScreenName(ScreenID.GAME_OVER), BuildGameOverScreen());
        Templates.Register(GetScreenName(ScreenID.LEVEL_SELECT), BareScreen<LevelSelectScreen>("LevelSelectScreen"));
    }

    /// <summary>
    /// Parents the level number to the root and everything else to one of two panels, so switching
    /// either panel off leaves the number in place.
    /// </summary>
    public static GameObject BuildStartScreen()
    {
        GameObject template = BareScreen<StartScreen>("StartScreen");
        // BareScreen has just added this component, which is why the result can be taken as
        // non-null.
        StartScreen screen = template.GetComponent<StartScreen>()!;
        screen.m_level = UITemplateParts.Label("LevelText", template.transform, new Vector2(0f, 760f), new Vector2(800f, 140f), string.Empty, 80);

        var intro = new GameObject("LevelIntroPanel", template.transform);
        UITemplateParts.Stretch(intro);
        // Lets taps pass through the whole intro panel, whatever is later added inside it.
        intro.AddComponent<CanvasGroup>().blocksRaycasts = false;
        UITemplateParts.LocalisedLabel("IntroText", intro.transform, new Vector2(0f, 300f), new Vector2(900f, 160f), INTRO_KEY, 72);
        screen.m_levelIntroPanel = intro;

        var panel = new GameObject("GameplayPanel", template.transform);
        UITemplateParts.Stretch(panel);
        screen.m_gameplayPanel = panel;

        // The tap control covers the screen and sits first, so the buttons drawn above it take their own taps.
        Image tapArea = UITemplateParts.FullScreenImage(TAP_AREA, panel.transform, Color.clear);
        // The button shares its object with the clear image, and that image is what gives it an
        // area to be tapped although nothing is seen.
        tapArea.gameObject.AddComponent<Button>().onClick.AddPersistentListener(screen, nameof(StartScreen.OnTapToStart));
        // Drawn above the tap area but does not block it, since Label turns raycastTarget off; a
        // tap on the words still starts the run.
        UITemplateParts.LocalisedLabel("TapToStartText", panel.transform, new Vector2(0f, -180f), new Vector2(800f, 120f), TAP_TO_START_KEY, 64);

        Button settings = UITemplateParts.Button(SETTINGS_BUTTON, panel.transform, new Vector2(420f, 820f), new Vector2(180f, 180f), SETTINGS_KEY);
        SettingsButton opener = settings.gameObject.AddComponent<SettingsButton>();
        // The click goes to the SettingsButton component on the button itself, so StartScreen
        // takes no part in it.
        settings.onClick.AddPersistentListener(opener, nameof(SettingsButton.OnPress));

        GameObject row = UITemplateParts.Rect(UPGRADES, panel.transform, new Vector2(0f, -620f), new Vector2(1040f, s_upgradeSize.y));
        for (int i = 0; i < s_upgrades.Length; i++)
        {
            // Subtracting 1 centres a row of three: i = 0, 1, 2 gives x = -345, 0, 345. With a
            // fourth upgrade the next would land at 690, beyond the row's half width of 520, so
            // the offset and row width must change with the array.
            UpgradeButtonTemplate(s_upgrades[i], row.transform, new Vector2((i - 1) * 345f, 0f));
        }

        CosmeticButtonTemplate(panel.transform);
        return template;
    }

    /// <summary>
    /// Hands GameScreen the parts it drives while playing; the feedback panels and the tutorial
    /// view start inactive, so only the bars and the boost button are present at first.
    /// </summary>
    public static GameObject BuildGameScreen()
    {
        GameObject template = BareScreen<GameScreen>("GameScreen");
        GameScreen screen = template.GetComponent<GameScreen>()!;

        Image fuel = UITemplateParts.Rect("FuelBar", template.transform, new Vector2(0f, 820f), new Vector2(600f, 48f)).AddComponent<Image>();
        // A filled image shortens by its fill amount, so the bar can drain without its rectangle
        // being resized.
        fuel.type = Image.Type.Filled;
        fuel.fillMethod = Image.FillMethod.Horizontal;
        fuel.raycastTarget = false;
        screen.m_fuelBar = fuel;

        ProgressBarTemplate(template.transform);

        Button boost = UITemplateParts.Button("BoostButton", template.transform, new Vector2(0f, -700f), new Vector2(420f, 160f), BOOST_KEY);
        boost.onClick.AddPersistentListener(screen, nameof(GameScreen.OnBoostButtonClicked));
        screen.boostButton = boost;

        screen.outOfEnergyPanel = FeedbackPanel("OutOfEnergyPanel", template.transform, OUT_OF_FUEL_KEY);
        screen.newBestDistancePanel = FeedbackPanel("NewBestDistancePanel", template.transform, NEW_BEST_KEY);

        var tutorial = new GameObject("TutorialPanel", template.transform);
        UITemplateParts.Stretch(tutorial);
        // The animated content sits one level below the panel, so this child can be inactive while
        // the panel, which carries the animator, stays active.
        var view = new GameObject("View", tutorial.transform);
        UITemplateParts.Stretch(view);
        CanvasGroup group = view.AddComponent<CanvasGroup>();
        // Starts transparent as well as inactive, so activating the view alone shows nothing until
        // its alpha is raised.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        UITemplateParts.LocalisedLabel("TutorialText", view.transform, new Vector2(0f, 200f), new Vector2(900f, 160f), TUTORIAL_KEY, 64);
        view.SetActive(false);
        GUICanvasGroupAnimator animator = tutorial.AddComponent<GUICanvasGroupAnimator>();
        animator.viewCG = group;
        screen.tutorialPanelAnim = animator;
        return template;
    }

    public static GameObject BuildGameOverScreen()
    {
        GameObject template = BareScreen<GameOverScreen>("GameOverScreen");
        Button again = UITemplateParts.Button("ResetButton", template.transform, Vector2.zero, new Vector2(520f, 160f), TAP_TO_START_KEY);
        again.onClick.AddPersistentListener(template.GetComponent<GameOverScreen>()!, nameof(GameOverScreen.ResetGame));
        return template;
    }

    /// <summary>
    /// Adds the component last, on a root that already covers its parent; callers fetch it again
    /// with GetComponent to fill in its fields.
    /// </summary>
    private static GameObject BareScreen<T>(string name)
        where T : Screen, new()
    {
        GameObject template = Templates.Create(name);
        UITemplateParts.Stretch(template);
        template.AddComponent<T>();
        return template;
    }

    private static void UpgradeButtonTemplate(string upgrade, Transform row, Vector2 offset)
    {
        // The caption is left empty because four labels take its place, 80 apart and 70 high. They
        // reach from 155 to -155, inside the button's half height of 180.
        Button button = UITemplateParts.Button(upgrade, row, offset, s_upgradeSize, string.Empty);
        UpgradeButton upgradeButton = button.gameObject.AddComponent<UpgradeButton>();
        // The same string names the object, selects the upgrade and is the first text of the name
        // label.
        upgradeButton.m_type = upgrade;
        upgradeButton.m_button = button;
        upgradeButton.m_name = UITemplateParts.Label("Name", button.transform, new Vector2(0f, 120f), new Vector2(300f, 70f), upgrade, 40);
        upgradeButton.m_level = UITemplateParts.Label("Level", button.transform, new Vector2(0f, 40f), new Vector2(300f, 70f), string.Empty, 36);
        upgradeButton.m_value = UITemplateParts.Label("Value", button.transform, new Vector2(0f, -40f), new Vector2(300f, 70f), string.Empty, 36);
        upgradeButton.m_cost = UITemplateParts.Label("Cost", button.transform, new Vector2(0f, -120f), new Vector2(300f, 70f), string.Empty, 44);
        button.onClick.AddPersistentListener(upgradeButton, nameof(UpgradeButton.OnPressed));
    }

    private static void CosmeticButtonTemplate(Transform panel)
    {
        Button button = UITemplateParts.Button(COSMETIC_BUTTON, panel, new Vector2(-420f, 820f), new Vector2(180f, 180f), string.Empty);
        CosmeticButton cosmetic = button.gameObject.AddComponent<CosmeticButton>();
        // The icon is the button's own background image, so replacing its sprite changes the look
        // of the whole button.
        cosmetic.m_cosmeticIcon = button.GetComponent<Image>();
        // Centred 120 below a button whose half height is 90, so the 60 high label begins exactly
        // at the button's lower edge.
        cosmetic.m_unlockNumDisplay = UITemplateParts.Label("Unlocks", button.transform, new Vector2(0f, -120f), new Vector2(180f, 60f), string.Empty, 36);
        button.onClick.AddPersistentListener(cosmetic, nameof(CosmeticButton.OnCosmticButtonPressed));
    }

    private static void ProgressBarTemplate(Transform screen)
    {
        GameObject root = UITemplateParts.Rect("ProgressBar", screen, new Vector2(0f, 720f), new Vector2(900f, 80f));
        ProgressBar progress = root.AddComponent<ProgressBar>();
        GameObject bar = UITemplateParts.Rect("Bar", root.transform, Vector2.zero, new Vector2(700f, 40f));
        Image fill = bar.AddComponent<Image>();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.raycastTarget = false;
        progress.m_image = fill;
        progress.m_bar = RectTransform.Of(bar);
        // The bar is 700 wide and centred on the same root, so x = -350 puts the widget on its
        // left end, and 350 would be its right end.
        progress.m_widget = RectTransform.Of(UITemplateParts.Rect("Widget", root.transform, new Vector2(-350f, 0f), new Vector2(40f, 60f)));
        progress.m_levelNum = UITemplateParts.Label("LevelNum", root.transform, new Vector2(-410f, 0f), new Vector2(100f, 80f), string.Empty, 40);
        progress.m_nextLevelNum = UITemplateParts.Label("NextLevelNum", root.transform, new Vector2(410f, 0f), new Vector2(100f, 80f), string.Empty, 40);
    }

    /// <summary>
    /// Returns the panel inactive so that the caller can store it; activating it shows the text
    /// with it.
    /// </summary>
    private static GameObject FeedbackPanel(string name, Transform screen, string key)
    {
        GameObject panel = UITemplateParts.Rect(name, screen, new Vector2(0f, 300f), new Vector2(900f, 200f));
        UITemplateParts.LocalisedLabel("Text", panel.transform, Vector2.zero, new Vector2(900f, 200f), key, 80);
        panel.SetActive(false);
        return panel;
    }
}
