using Mirovan.Ads;
using Mirovan.Consent;
using Mirovan.Economy;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLAds.Interface;
using VLAudio;
using VLAudio.Interface;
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
    public const string INFO_POPUP_PATH = "Prefabs/CoreUI/PopUpInfo";
    public const string INFO_POPUP_BODY = "Something went wrong. Please check your connection and try again.";

    /// <summary>Registers the boot scene and the core popup templates with the current host.</summary>
    public static void Register()
    {
        Resources.Register(INFO_POPUP_PATH, BuildInfoPopUpTemplate());
        GameRunContent.Register();
        SceneManager.RegisterScene(NAME, PATH, Build);
    }

    private static void Build(Scene scene)
    {
        var canvasObject = new GameObject("CoreCanvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();

        var bootObject = new GameObject("Bootstrap");
        Bootstrap bootstrap = bootObject.AddComponent<Bootstrap>();

        CoreUIInterface coreUI = bootObject.AddComponent<CoreUIInterface>();
        coreUI.m_infoPopUp = Resources.Load<GameObject>(INFO_POPUP_PATH);
        coreUI.m_canvas = canvas;
        bootstrap.m_coreUIInterface = coreUI;

        bootstrap.m_inputInterface = bootObject.AddComponent<CoreInputInterface>();
        bootstrap.m_serverInterface = bootObject.AddComponent<GameServerInterface>();
        bootstrap.m_saveDataInterface = bootObject.AddComponent<ProjectSaveDataInterface>();
        bootstrap.m_adsInterface = bootObject.AddComponent<AdsInterface>();

        AudioInterface audio = bootObject.AddComponent<AudioInterface>();
        audio.m_audioSoundList = new AudioSoundList();
        bootstrap.m_audioInterface = audio;

        bootstrap.m_gdprInterface = bootObject.AddComponent<GDPRInterface>();

        GameSettingsInterface settings = bootObject.AddComponent<GameSettingsInterface>();
        settings.m_gameSettingsScriptable = GameSettingsScriptable.Load();
        bootstrap.m_gameSettingsInterface = settings;

        bootstrap.m_ratingInterface = bootObject.AddComponent<RatingInterface>();
        bootstrap.m_marketInterface = bootObject.AddComponent<MarketInterface>();
        bootstrap.m_crossPromotionInterface = bootObject.AddComponent<CrossPromotionInterface>();
        bootstrap.m_gameCoreInterface = bootObject.AddComponent<GameCoreInterface>();

        bootstrap.m_sceneExecutionOrder = BuildGameObjects();
    }

    /// <summary>The game's objects, switched off until the start-up switches them on in this order.</summary>
    private static GameObject?[] BuildGameObjects()
    {
        var gameManager = new GameObject("GameManager");
        gameManager.SetActive(false);
        gameManager.AddComponent<GameManager>();
        return [gameManager];
    }

    private static GameObject BuildInfoPopUpTemplate()
    {
        GameObject template = Templates.Create("PopUpInfo");
        PopUpInfo popUp = template.AddComponent<PopUpInfo>();
        popUp.m_bodyText = INFO_POPUP_BODY;
        return template;
    }
}
