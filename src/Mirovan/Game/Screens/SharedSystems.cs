namespace Mirovan.Game.Screens;

/// <summary>Holds the ids of the SDK's systems.</summary>
public class SharedSystems
{
    /// <summary>
    /// The ids of the SDK's systems, each with its own log switch in the debugger's settings.
    /// The settings store them by number: never renumber. Missing numbers are reserved.
    /// </summary>
    public enum Systems
    {
        SERVER = 0,
        OS_MESSAGES = 1,
        HTTP_REQUEST = 2,
        HTTP_RESPONSE = 3,
        SERVER_OBJECT = 4,
        SERVER_CACHE = 5,
        ANALYTICS = 6,
        UA_ANALYTICS = 7,
        AUDIO = 8,
        SCREEN_MANAGER = 9,
        POPUP_MANAGER = 10,
        DRAG_AND_DROP = 11,
        QUEST = 12,
        UIIMAGE_PICKER = 13,
        CAMERA_FEED = 14,
        CORE = 15,
        WEB_IMAGE = 16,
        SOCIAL_NETWORK = 17,
        MARKET = 18,
        ADS = 19,
        GDPR = 20,
        TEXT_MANAGER = 21,
        UPGRADES_SERVER = 22,
        ATTRIBUTION_PARTNER = 23,
        DEBUG_UTILS = 24,
        MENU_MEDIATOR = 25,
        NOTIFICATIONS = 26,
        SAVE_DATA = 27,
        GAMEPLAY_RECORDING = 28,
        CROSS_PROMOTION = 29,
        GAME_SETTINGS = 30,
        MUTATION_HISTORY = 31,
        XPSYSTEM = 33,
        ECONOMY = 34,
        THEME_MANAGER = 35,
        NETWORK_MANAGER = 36,
        PLAYER = 38,
        HAPTICS = 39,
        FORCE_AB_TEST = 40,
        CLIENT_AB = 41,
        TUNING_SERVICE = 42,
        ATTRIBUTION = 43,
        RATING = 44,
        ANALYTICS_V2 = 45,
        GAME_CORE = 46,
        XPROMO = 47,
        WEB_RESOURCES = 48,
        LOADING = 49,
        MAX_SYSTEMS = 50,
    }
}
