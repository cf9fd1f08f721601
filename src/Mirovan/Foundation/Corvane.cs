/*
 * Gives static access to the SDK's services through one lazily built object. Start-up code calls
 * an Initialise method for each service area; it goes through Instance, wraps the passed managers
 * in an access object and keeps that in a field, which the matching static property then returns.
 * The properties answer null until their area is registered, so callers need a null check. The
 * server area also hands its object to ServerRequests. A callback given to StaticState drops both
 * the facade and that link, after which registration can start over.
 */
using Mirovan.Engine.Core;
using Mirovan.Ads;
using Mirovan.Analytics;
using Mirovan.Consent;
using Mirovan.Economy;
using VLAds.Ads;
using VLAudio;
using VLCore.IDFA;
using VLCore.Input;
using VLCore.Network;
using VLCore.UI;
using VLCore.Utils;
using VLCore.WebResources;
using VLGameSettings.GameSettings;
using VLHaptics.Haptics;
using VLLocalisation.Localisation;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Foundation;

/// <summary>
/// The one process-wide entry to the SDK's services. It holds one access object per service area; each is
/// registered once by the start-up sequence and decides what its operations answer when its service is
/// missing or its component has been destroyed, so callers never hold a service directly.
/// </summary>
public sealed partial class Corvane
{
    /// <summary>
    /// Null until Instance is read, which the Initialise methods do and the service properties do
    /// not. Once the reset callback has cleared it, the next read of Instance builds a facade with
    /// empty slots.
    /// </summary>
    private static Corvane? s_instance;

    /// <summary>
    /// The Initialise methods fill a slot only while it is null. The slots belong to the instance,
    /// so the reset drops them together with it and a new slot needs no line of its own there.
    /// </summary>
    private AdsAccess? m_adsAccess;
    private AnalyticsAccess? m_analyticsAccess;
    private AudioAccess? m_audioAccess;
    private CoreAccess? m_coreAccess;
    private CrossPromotionAccess? m_crossPromotionAccess;
    private GDPRAccess? m_gdprAccess;
    private GameCoreAccess? m_gameCoreAccess;
    private GameSettingsAccess? m_gameSettingsAccess;
    private HapticsAccess? m_hapticsAccess;
    private LocalisationAccess? m_localisationAccess;
    private MarketAccess? m_marketAccess;
    private RatingAccess? m_ratingAccess;
    private ServerAccess? m_serverAccess;

    /// <summary>
    /// A static constructor runs before the first use of a static member, so the reset is
    /// registered before a facade can exist.
    /// </summary>
    static Corvane()
    {
        StaticState.Register(() =>
        {
            s_instance = null;
            // ServerRequests is given its own reference to the server access object, so clearing
            // the facade alone would not take that object away from it.
            ServerRequests.Set(null);
        });
    }

    private Corvane()
    {
    }

    /// <summary>The facade, created on first use and never replaced.</summary>
    public static Corvane Instance => s_instance ??= new Corvane();

    /// <summary>
    /// Reads s_instance and not Instance, so a query before start-up answers null without creating
    /// a facade. The other service properties do the same.
    /// </summary>
    public static AdsAccess? Ads => s_instance?.m_adsAccess;

    public static AnalyticsAccess? Analytics => s_instance?.m_analyticsAccess;

    public static AudioAccess? Audio => s_instance?.m_audioAccess;

    public static CoreAccess? Core => s_instance?.m_coreAccess;

    public static CrossPromotionAccess? CrossPromotion => s_instance?.m_crossPromotionAccess;

    public static GDPRAccess? GDPR => s_instance?.m_gdprAccess;

    public static GameCoreAccess? GameCore => s_instance?.m_gameCoreAccess;

    public static GameSettingsAccess? GameSettings => s_instance?.m_gameSettingsAccess;

    public static HapticsAccess? Haptics => s_instance?.m_hapticsAccess;

    public static LocalisationAccess? Localisation => s_instance?.m_localisationAccess;

    public static MarketAccess? Market => s_instance?.m_marketAccess;

    public static RatingAccess? Rating => s_instance?.m_ratingAccess;

    public static ServerAccess? Server => s_instance?.m_serverAccess;

    /// <summary>
    /// The right side of ??= runs only while the slot is null: the first call wins, and a later one
    /// builds nothing and ignores its arguments. A null manager still produces an access object, so
    /// a second call with a real manager changes nothing. The other single-expression Initialise
    /// methods follow this rule.
    /// </summary>
    public static void InitialiseAdsCorvane(AdsManager? adsManager) =>
        Instance.m_adsAccess ??= new AdsAccess(adsManager);

    public static void InitialiseAnalyticsCorvane(AnalyticsHandler? analyticsHandler,
        AnalyticsManager? analyticsManager) =>
        Instance.m_analyticsAccess ??= new AnalyticsAccess(analyticsHandler, analyticsManager);

    public static void InitialiseAudioCorvane(AudioManager? audioManager) =>
        Instance.m_audioAccess ??= new AudioAccess(audioManager);

    /// <summary>
    /// These nine services share one slot, so they have to be passed together: one that is null in
    /// the first call cannot be added by a second.
    /// </summary>
    public static void InitialiseCoreCorvane(SaveDataManager? saveDataManager, UseStatsManager? useStatsManager,
        DeviceSettingsManager? deviceSettingsManager, LocalPushNotification? localPushNotification, CoreUI? coreUI,
        NetworkSettingsManager? networkSettingsManager, WebResourcesManager? webResourcesManager,
        VLInputController? inputController, VLIDFAManager? idfaManager) =>
        Instance.m_coreAccess ??= new CoreAccess(saveDataManager, useStatsManager, deviceSettingsManager,
            localPushNotification, coreUI, networkSettingsManager, webResourcesManager, inputController,
            idfaManager);

    public static void InitialiseCrossPromotionCorvane(CrossPromotionManager? crossPromotionManager,
        CrossPromotionDisplay? crossPromotionDisplay) =>
        Instance.m_crossPromotionAccess ??= new CrossPromotionAccess(crossPromotionManager, crossPromotionDisplay);

    public static void InitialiseGDPRCorvane(GDPRManager? gdprManager) =>
        Instance.m_gdprAccess ??= new GDPRAccess(gdprManager);

    public static void InitialiseGameCoreCorvane(VLLoadManager? loadManager) =>
        Instance.m_gameCoreAccess ??= new GameCoreAccess(loadManager);

    public static void InitialiseGameSettingsCorvane(GameSettingsManager? gameSettingsManager) =>
        Instance.m_gameSettingsAccess ??= new GameSettingsAccess(gameSettingsManager);

    public static void InitialiseHapticsCorvane(HapticsManager? hapticsManager) =>
        Instance.m_hapticsAccess ??= new HapticsAccess(hapticsManager);

    public static void InitialiseLocalisationCorvane(TextManager? textManager) =>
        Instance.m_localisationAccess ??= new LocalisationAccess(textManager);

    public static void InitialiseMarketCorvane(MarketManager? marketManager) =>
        Instance.m_marketAccess ??= new MarketAccess(marketManager);

    public static void InitialiseRatingCorvane(RatingsManager? ratingsManager) =>
        Instance.m_ratingAccess ??= new RatingAccess(ratingsManager);

    /// <summary>Registers the server access object; it becomes the request road of the request wrappers.</summary>
    public static void InitialiseServerCorvane(VLServer.Server.Server? server, ClientABTestSystem? clientABTestSystem,
        PlayerHandler? playerHandler)
    {
        // An explicit check takes the place of ??= because two steps depend on it: a repeated call
        // must neither build a second object nor hand one to ServerRequests.
        if (Instance.m_serverAccess != null)
        {
            return;
        }

        Instance.m_serverAccess = new ServerAccess(server, clientABTestSystem, playerHandler);
        // Passes on the object just stored, so the Server property and the request wrappers work
        // through the same instance.
        ServerRequests.Set(Instance.m_serverAccess);
    }
}
