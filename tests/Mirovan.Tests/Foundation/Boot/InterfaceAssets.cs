/*
 * Gives a Bootstrap the interface components it expects, adding them to its own game object and
 * storing each in its field. BuildProbe calls AddTo while that object is switched off, so the
 * fields are filled before it becomes active. The configure callback runs after AddTo and can
 * still replace a component.
 */
using Mirovan.Ads;
using Mirovan.Consent;
using Mirovan.Content;
using Mirovan.Economy;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Screens;
using VLAds.Interface;
using VLCore.Input;
using VLCore.UI;
using VLGameSettings.Interface;

namespace Mirovan.Tests.Foundation.Boot;

/// <summary>The twelve interface assets of a start-up object, with a core canvas and an info popup template.</summary>
internal static class InterfaceAssets
{
    /// <summary>
    /// Put into the popup template below, so that a test can tell the template's own text from text
    /// set later.
    /// </summary>
    public const string INFO_TEXT = "Info popup's own text";

    public static void AddTo(Bootstrap bootstrap)
    {
        GameObject bootObject = bootstrap.gameObject;
        // The canvas gets an object of its own, so it is not a component of the start-up object
        // like the interfaces.
        var canvasObject = new GameObject("CoreCanvas");
        CoreUIInterface coreUI = bootObject.AddComponent<CoreUIInterface>();
        coreUI.m_canvas = canvasObject.AddComponent<Canvas>();
        coreUI.m_infoPopUp = CoreUITemplates.BuildInfoPopUp(INFO_TEXT);
        bootstrap.m_coreUIInterface = coreUI;
        bootstrap.m_inputInterface = bootObject.AddComponent<CoreInputInterface>();
        bootstrap.m_serverInterface = bootObject.AddComponent<ServerInterface>();
        bootstrap.m_saveDataInterface = bootObject.AddComponent<ProjectSaveDataInterface>();
        bootstrap.m_adsInterface = bootObject.AddComponent<AdsInterface>();
        // The one interface built by a helper, AudioContent.AddInterface, instead of a bare
        // AddComponent.
        bootstrap.m_audioInterface = AudioContent.AddInterface(bootObject);
        bootstrap.m_gdprInterface = bootObject.AddComponent<GDPRInterface>();
        bootstrap.m_gameSettingsInterface = bootObject.AddComponent<VLGameSettings.Interface.GameSettingsInterface>();
        bootstrap.m_ratingInterface = bootObject.AddComponent<RatingInterface>();
        bootstrap.m_marketInterface = bootObject.AddComponent<MarketInterface>();
        bootstrap.m_crossPromotionInterface = bootObject.AddComponent<CrossPromotionInterface>();
        bootstrap.m_gameCoreInterface = bootObject.AddComponent<GameCoreInterface>();
    }
}
