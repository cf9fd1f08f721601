using Mirovan.Ads;
using Mirovan.Consent;
using Mirovan.Economy;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLAds.Interface;
using VLCore.Input;
using VLCore.UI;
using VLGameSettings.GameSettings;
using VLGameSettings.Interface;

namespace Mirovan.Content;

/// <summary>
/// The boot scene: the start-up object with its component and the twelve interface assets it references,
/// the core canvas, and the game's objects that the start-up switches on once every service exists.
/// </summary>
public static class BootScene
{
    public const string NAME = "Boot";
    public const string PATH = "Scenes/Boot";

    /// <summary>The core canvas (popups, the loading screen) is drawn above the game's canvases.</summary>
    public const int CORE_CANVAS_SORTING_ORDER = 100;

    private static LevelCatalogue? s_levels;

    static BootScene() => StaticState.Register(() => s_levels = null);

    /// <summary>Registers the boot scene, the core popup templates and the levels with the current host, the boot scene first in the build.</summary>
    public static void Register()
    {
        CoreUITemplates.Register();
        ConsentTemplates.Register();
        AdsTemplates.Register();
        CrossPromotionTemplates.Register();
        KitTemplates.Register();
        LevelCompleteScreenTemplate.Register();
        GameRunContent.Register();
        ScreenTemplates.Register();
        GamePopupTemplates.Register();
        s_levels = LevelContent.Register();
        SceneManager.RegisterScene(NAME, PATH, Build);

        // The boot scene comes first in the build, so it is the one the application (and a restart) starts with.
        SceneManager.SetBuildScenes([NAME, .. s_levels.LevelData.Select(level => level.scene)]);
    }

    private static void Build(Scene scene)
    {
        var canvasObject = new GameObject("CoreCanvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = CORE_CANVAS_SORTING_ORDER;
        CanvasScaler scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var bootObject = new GameObject("Bootstrap");
        Bootstrap bootstrap = bootObject.AddComponent<Bootstrap>();

        CoreUIInterface coreUI = bootObject.AddComponent<CoreUIInterface>();
        coreUI.m_infoPopUp = Resources.Load<GameObject>(CoreUITemplates.INFO_POPUP_PATH);
        coreUI.m_forceConnectionPopUp = Resources.Load<GameObject>(CoreUITemplates.FORCE_CONNECTION_POPUP_PATH);
        coreUI.m_canvas = canvas;
        bootstrap.m_coreUIInterface = coreUI;

        bootstrap.m_inputInterface = bootObject.AddComponent<CoreInputInterface>();
        bootstrap.m_serverInterface = bootObject.AddComponent<GameServerInterface>();
        bootstrap.m_saveDataInterface = bootObject.AddComponent<ProjectSaveDataInterface>();
        bootstrap.m_adsInterface = AdsTemplates.AddInterface(bootObject);

        bootstrap.m_audioInterface = AudioContent.AddInterface(bootObject);

        GDPRInterface gdpr = bootObject.AddComponent<GDPRInterface>();
        gdpr.m_gdprData = ConsentTemplates.BuildGDPRData();
        gdpr.m_prefabGDPR = Resources.Load<GameObject>(ConsentTemplates.GDPR_POPUP_PATH);
        bootstrap.m_gdprInterface = gdpr;

        GameSettingsInterface settings = bootObject.AddComponent<GameSettingsInterface>();
        settings.m_gameSettingsScriptable = GameSettingsScriptable.Load();
        bootstrap.m_gameSettingsInterface = settings;

        RatingInterface rating = bootObject.AddComponent<RatingInterface>();
        rating.m_prefabRatingPopUp = Resources.Load<GameObject>(ConsentTemplates.RATE_POPUP_PATH);
        bootstrap.m_ratingInterface = rating;
        bootstrap.m_marketInterface = bootObject.AddComponent<MarketInterface>();
        bootstrap.m_crossPromotionInterface = CrossPromotionTemplates.AddInterface(bootObject);
        GameCoreInterface gameCore = bootObject.AddComponent<GameCoreInterface>();
        gameCore.m_loadScreenPrefab = Resources.Load<GameObject>(CoreUITemplates.LOADING_SCREEN_PATH);
        bootstrap.m_gameCoreInterface = gameCore;

        bootstrap.m_sceneExecutionOrder = BuildGameObjects();
        new GameObject("Analytics").AddComponent<VLGameplay.Analytics>();
    }

    /// <summary>The game's objects, switched off until the start-up switches them on in this order.</summary>
    private static GameObject?[] BuildGameObjects() => MainSceneContent.Build(s_levels ?? new LevelCatalogue());
}
