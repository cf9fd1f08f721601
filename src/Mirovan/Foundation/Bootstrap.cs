/*
 * Brings the program up in Awake and then relays application state to the services. Awake claims
 * the static instance and runs RunStartUpSequence, whose Create methods fill the internal service
 * fields that later steps read; LinkServices and SwitchOnSceneObjects finish it. Start follows
 * with the work that needs all services: the boot promotion and the storage permission. Pause and
 * quit pass through Step, which isolates each service's failure, and both save the player's data
 * on the way. A second copy of the component destroys its object and ignores these notifications.
 */
using Mirovan.Analytics;
using Mirovan.Consent;
using Mirovan.Economy;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using Mirovan.Game.Screens;
using Mirovan.Ads;
using VLAds.Ads;
using VLAds.Interface;
using VLAudio;
using VLAudio.Interface;
using VLCore.Debugging;
using VLCore.IDFA;
using VLCore.Input;
using VLCore.Network;
using VLCore.UI;
using VLCore.Utils;
using VLCore.WebResources;
using VLGameSettings.GameSettings;
using VLGameSettings.Interface;
using VLHaptics.Haptics;
using VLLocalisation.Localisation;
using VLServer.Server;

namespace Mirovan.Foundation;

/// <summary>
/// The boot scene's start-up component. It is the only place where the SDK's services are created: it builds
/// every service in one fixed order, hands each its interface asset, registers each access object on
/// <see cref="Corvane"/>, links a few services, and only then switches on the game's own objects. While the
/// program runs it is the single receiver of the application's pause, resume and quit notifications.
/// </summary>
public class Bootstrap : Behaviour
{
    /// <summary>
    /// Device preference that reads 0 until AskStoragePermissionOnce gets as far as asking, and 1
    /// from then on.
    /// </summary>
    public const string PERMISSIONS_ASKED_KEY = "permissions_asked";
    public const string STORAGE_PERMISSION = "android.permission.WRITE_EXTERNAL_STORAGE";

    private static Bootstrap? s_instance;

    public CoreUIInterface? m_coreUIInterface;
    public CoreInputInterface? m_inputInterface;
    public ServerInterface? m_serverInterface;
    public SaveDataInterface? m_saveDataInterface;
    public AdsInterface? m_adsInterface;
    public AudioInterface? m_audioInterface;
    public GDPRInterface? m_gdprInterface;
    public GameSettingsInterface? m_gameSettingsInterface;
    public RatingInterface? m_ratingInterface;
    public MarketInterface? m_marketInterface;
    public CrossPromotionInterface? m_crossPromotionInterface;
    public GameCoreInterface? m_gameCoreInterface;
    /// <summary>
    /// Objects are switched on in array order, so one that relies on another must stand after it;
    /// null entries are allowed.
    /// </summary>
    public GameObject?[] m_sceneExecutionOrder = Array.Empty<GameObject?>();

    /// <summary>
    /// The service fields are null until their Create method has run, and m_inputController stays
    /// null without an input interface. That is why the pause and quit handlers test them before
    /// use.
    /// </summary>
    internal SaveDataManager? m_saveDataManager;
    internal UseStatsManager? m_useStatsManager;
    internal AppDelegateLoudspeaker? m_appDelegateLoudspeaker;
    internal DeviceSettingsManager? m_deviceSettingsManager;
    internal LocalPushNotification? m_localPushNotification;
    internal CoreUI? m_coreUI;
    internal VLInputController? m_inputController;
    internal NetworkSettingsManager? m_networkSettingsManager;
    internal VLIDFAManager? m_idfaManager;
    internal WebResourcesManager? m_webResourcesManager;
    internal AdsManager? m_adsManager;
    internal VLServer.Server.Server? m_server;
    internal PlayerHandler? m_playerHandler;
    internal ClientABTestSystem? m_clientABTestSystem;
    internal GameSettingsManager? m_gameSettingsManager;
    internal AnalyticsHandler? m_analyticsHandler;
    internal AnalyticsManager? m_analyticsManager;
    internal TextManager? m_textManager;
    internal CrossPromotionManager? m_crossPromotionManager;
    internal CrossPromotionDisplay? m_crossPromotionDisplay;
    internal GDPRManager? m_gdprManager;
    internal MarketManager? m_marketManager;
    internal RatingsManager? m_ratingsManager;
    internal AudioManager? m_audioManager;
    internal HapticsManager? m_hapticsManager;
    internal AttributionManager? m_attributionManager;
    internal VLLoadManager? m_loadManager;

    static Bootstrap()
    {
        // Clears the instance when StaticState runs its registered actions. Otherwise the next
        // start-up component would take the old reference for a live one and destroy itself in
        // Awake.
        StaticState.Register(() => s_instance = null);
    }

    /// <summary>The start-up component of this process, or none before the boot scene ran.</summary>
    public static Bootstrap? Instance => s_instance;

    /// <summary>
    /// Start, pause and quit test this because a duplicate can still receive them after Awake has
    /// asked for its destruction, and its service fields are all null.
    /// </summary>
    private bool IsTheInstance => ReferenceEquals(s_instance, this);

    protected override void Awake()
    {
        if (s_instance != null)
        {
            Destroy(gameObject);
            return;
        }

        // Set before the sequence runs, so services can already reach Instance while they are
        // being created; the fields behind it fill up step by step.
        s_instance = this;
        gameObject.MarkPersistent();
        RunStartUpSequence();
    }

    protected override void Start()
    {
        if (!IsTheInstance)
        {
            return;
        }

        Corvane.CrossPromotion?.TryShowCrossPromotionBootInterstitial();
        AskStoragePermissionOnce();
    }

    /// <summary>
    /// Runs for both directions: pause is true on suspend and false on resume, and each service
    /// gets the value. The order matters: high-priority listeners come before the services,
    /// low-priority ones after them.
    /// </summary>
    protected override void OnApplicationPause(bool pause)
    {
        if (!IsTheInstance)
        {
            return;
        }

        Step(() => m_analyticsManager?.AppSuspendHasBegun(pause));
        Step(() => CoreEvents.SendHighPriorityOnApplicationPauseEvent(pause));
        Step(() => m_attributionManager?.DoOnApplicationPause(pause));
        Step(() => m_useStatsManager?.DoOnApplicationPause(pause));
        Step(() => m_analyticsHandler?.DoOnApplicationPause(pause));
        Step(() => m_analyticsManager?.DoOnApplicationPause(pause));
        // Saves on suspend but not on resume. It stands after the statistics and analytics
        // handlers, so anything they put into the save data while pausing is part of this write.
        if (pause)
        {
            Step(SaveBucketsAndPreferences);
        }

        Step(() =>
        {
            // The ads manager is a component on an object of its own, which can be destroyed while
            // this field still refers to it, so a null test alone is not enough.
            if (m_adsManager != null && m_adsManager.IsAlive)
            {
                m_adsManager.DoOnApplicationPause(pause);
            }
        });
        Step(() => m_gdprManager?.DoOnApplicationPause(pause));
        Step(() => m_server?.DoOnApplicationPause(pause));
        Step(() => m_localPushNotification?.DoOnApplicationPause(pause));
        Step(() => CoreEvents.SendLowPriorityOnApplicationPauseEvent(pause));
    }

    protected override void OnApplicationQuit()
    {
        if (!IsTheInstance)
        {
            return;
        }

        // Quitting has no resume, so the suspend notice is sent with a fixed true.
        Step(() => m_analyticsManager?.AppSuspendHasBegun(true));
        Step(CoreEvents.SendHighPriorityOnApplicationQuitEvent);
        Step(() => m_useStatsManager?.DoOnApplicationQuit());
        // Here the save comes before the analytics and server handlers, unlike on pause; the use
        // statistics are still handled first.
        Step(SaveBucketsAndPreferences);
        Step(() => m_analyticsHandler?.DoOnApplicationQuit());
        Step(() => m_analyticsManager?.DoOnApplicationQuit());
        Step(() => m_server?.DoOnApplicationQuit());
        Step(CoreEvents.SendLowPriorityOnApplicationQuitEvent);
    }

    /// <summary>Creates a plain service; the one place where the start-up constructs one.</summary>
    protected virtual TService CreateService<TService>()
        where TService : class, new() => new();

    /// <summary>Adds a service component to its persistent object.</summary>
    protected virtual TService AddServiceComponent<TService>(GameObject host)
        where TService : Component, new() => host.AddComponent<TService>();

    /// <summary>
    /// Logs any exception and returns normally, so the next step still runs. The start-up sequence
    /// does not go through here: an exception there ends the sequence, and the scene objects are
    /// never switched on.
    /// </summary>
    private static void Step(Action step)
    {
        try
        {
            step();
        }
#pragma warning disable CA1031 // one failing service must not keep the others (and the save) from their turn
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "Start-up component: a service failed while handling the application's state");
        }
    }

    /// <summary>
    /// The order carries dependencies. Core services come first because later steps take the save
    /// data, device settings and core interface from them; the server precedes analytics, which
    /// reads its player id; links need both ends created; scene objects come last so that they find
    /// every service registered.
    /// </summary>
    private void RunStartUpSequence()
    {
        Debugger.Init(typeof(SharedSystems.Systems));
        CreateCoreServices();
        CreateLoadManager();
        CreateServerClient();
        CreateAttribution();
        CreateLocalisation();
        CreateGameSettings();
        // Created with the core services, because their registration on Corvane includes it, but
        // initialised here, once localisation and game settings are ready.
        m_localPushNotification?.Initialise();
        CreateAnalytics();
        CreateConsent();
        CreateAds();
        CreateCrossPromotion();
        CreateMarket();
        CreateRating();
        CreateAudio();
        CreateHaptics();
        LinkServices();
        SwitchOnSceneObjects();
    }

    private void CreateCoreServices()
    {
        m_saveDataManager = CreateService<SaveDataManager>();
        m_saveDataManager.Initialise(m_saveDataInterface);
        m_useStatsManager = CreateService<UseStatsManager>();
        // Takes the save data manager, which must therefore be initialised first.
        m_useStatsManager.Initialise(m_saveDataManager);

        // False leaves this object at the root, whereas the device, ads and haptics objects go
        // beside the start-up object.
        GameObject relayObject = CreatePersistentObject("AppDelegateLoudspeaker", false);
        m_appDelegateLoudspeaker = AddServiceComponent<AppDelegateLoudspeaker>(relayObject);
        m_appDelegateLoudspeaker.SetReadyForMessages();
        AppDelegateLoudspeaker.ReceivedMemoryWarning += OnReceivedMemoryWarning;

        GameObject deviceObject = CreatePersistentObject("DeviceSettingsManager", true);
        m_deviceSettingsManager = AddServiceComponent<DeviceSettingsManager>(deviceObject);

        m_coreUI = CreateService<CoreUI>();
        m_coreUI.Initialise(m_coreUIInterface);

        // Input is optional: without its interface no controller object is made, and null is
        // registered below.
        if (m_inputInterface != null)
        {
            var inputObject = new GameObject("VLInputController");
            m_inputController = AddServiceComponent<VLInputController>(inputObject);
            m_inputController.Initialise(m_inputInterface);
            inputObject.MarkPersistent();
        }

        m_networkSettingsManager = CreateService<NetworkSettingsManager>();
        m_networkSettingsManager.Initialise(m_coreUIInterface);
        m_idfaManager = CreateService<VLIDFAManager>();
        m_idfaManager.Initialise(m_coreUIInterface, m_deviceSettingsManager);
        m_webResourcesManager = CreateService<WebResourcesManager>();
        m_webResourcesManager.Initialise();
        m_localPushNotification = CreateService<LocalPushNotification>();

        // Later steps depend on this call. For example, AudioManager.Initialise reads the two
        // sound switches through Corvane.Core and takes both as on when that is null, whatever the
        // player had saved.
        Corvane.InitialiseCoreCorvane(m_saveDataManager, m_useStatsManager, m_deviceSettingsManager,
            m_localPushNotification, m_coreUI, m_networkSettingsManager, m_webResourcesManager, m_inputController,
            m_idfaManager);
    }

    private void CreateLoadManager()
    {
        m_loadManager = CreateService<VLLoadManager>();
        // The load manager accepts null for the canvas object, which it gets when the interface is
        // missing or has no canvas.
        Canvas? canvas = m_coreUIInterface != null ? m_coreUIInterface.GetCanvas() : null;
        m_loadManager.Initialise(m_gameCoreInterface, canvas != null ? canvas.gameObject : null);
        Corvane.InitialiseGameCoreCorvane(m_loadManager);
    }

    private void CreateServerClient()
    {
        m_clientABTestSystem = CreateService<ClientABTestSystem>();
        m_clientABTestSystem.Initialise(m_serverInterface);
        m_server = CreateService<VLServer.Server.Server>();
        m_server.Initialise(m_serverInterface);
        // Must run before IsForceABTestMode is asked below, since that answer decides whether the
        // player handler is initialised.
        m_server.TryInitialiseForceABSystem();
        m_playerHandler = CreateService<PlayerHandler>();
        // In forced test mode the handler is still created and registered, so Corvane's reference
        // is not null, but it stays uninitialised.
        if (!m_server.IsForceABTestMode())
        {
            m_playerHandler.Initialise(m_server, m_deviceSettingsManager, m_clientABTestSystem);
        }

        Corvane.InitialiseServerCorvane(m_server, m_clientABTestSystem, m_playerHandler);
    }

    private void CreateAttribution()
    {
        // Not registered on Corvane here; this class keeps it in its field to forward pause and
        // resume.
        m_attributionManager = CreateService<AttributionManager>();
        m_attributionManager.CreateAttributionProvider();
    }

    private void CreateLocalisation()
    {
        m_textManager = CreateService<TextManager>();
        m_textManager.Initialise();
        Corvane.InitialiseLocalisationCorvane(m_textManager);
    }

    private void CreateGameSettings()
    {
        m_gameSettingsManager = CreateService<GameSettingsManager>();
        m_gameSettingsManager.Initialise(m_gameSettingsInterface);
        Corvane.InitialiseGameSettingsCorvane(m_gameSettingsManager);
    }

    private void CreateAnalytics()
    {
        m_analyticsHandler = CreateService<AnalyticsHandler>();
        m_analyticsManager = CreateService<AnalyticsManager>();
        string? playerId = m_server?.AuthDetails.authPlayerId;
        // An empty player id is turned into null, so the handler sees either a real id or none: ""
        // and null both arrive as null, "p1" arrives as "p1".
        m_analyticsHandler.Initialize(string.IsNullOrEmpty(playerId) ? null : playerId);
        m_analyticsManager.Initialize(null);
        Corvane.InitialiseAnalyticsCorvane(m_analyticsHandler, m_analyticsManager);
    }

    private void CreateConsent()
    {
        m_gdprManager = CreateService<GDPRManager>();
        m_gdprManager.Initialise(m_gdprInterface);
        Corvane.InitialiseGDPRCorvane(m_gdprManager);
    }

    private void CreateAds()
    {
        GameObject adsObject = CreatePersistentObject("AdsManager", true);
        m_adsManager = AddServiceComponent<AdsManager>(adsObject);
        // The one asset fills two parameters, so it has to satisfy both roles.
        m_adsManager.Initialise(m_adsInterface, m_adsInterface);
        Corvane.InitialiseAdsCorvane(m_adsManager);
    }

    private void CreateCrossPromotion()
    {
        m_crossPromotionManager = CreateService<CrossPromotionManager>();
        m_crossPromotionManager.Initialise();
        m_crossPromotionDisplay = CreateService<CrossPromotionDisplay>();
        m_crossPromotionDisplay.Initialise(m_crossPromotionInterface, m_crossPromotionManager);
        Corvane.InitialiseCrossPromotionCorvane(m_crossPromotionManager, m_crossPromotionDisplay);
    }

    private void CreateMarket()
    {
        m_marketManager = CreateService<MarketManager>();
        // Registered before it is initialised, the reverse of the other services, so code that
        // runs during Initialise can already reach the market through Corvane.
        Corvane.InitialiseMarketCorvane(m_marketManager);
        m_marketManager.Initialise(m_marketInterface);
    }

    private void CreateRating()
    {
        m_ratingsManager = CreateService<RatingsManager>();
        m_ratingsManager.Initialise(m_ratingInterface);
        Corvane.InitialiseRatingCorvane(m_ratingsManager);
    }

    private void CreateAudio()
    {
        m_audioManager = CreateService<AudioManager>();
        // With a null interface the manager still listens for ads but builds no channels, and
        // sounds play detached.
        m_audioManager.Initialise(m_audioInterface);
        Corvane.InitialiseAudioCorvane(m_audioManager);
    }

    private void CreateHaptics()
    {
        GameObject hapticsObject = CreatePersistentObject("Haptics", true);
        m_hapticsManager = AddServiceComponent<HapticsManager>(hapticsObject);
        m_hapticsManager.Initialise();
        Corvane.InitialiseHapticsCorvane(m_hapticsManager);
    }

    /// <summary>
    /// These links wait until now because the player handler is created before the consent manager.
    /// The ads manager is told that start-up is complete only after it has received the consent
    /// manager.
    /// </summary>
    private void LinkServices()
    {
        m_adsManager?.SetGDPRManager(m_gdprManager);
        m_playerHandler?.SetGDPRManager(m_gdprManager);
        m_adsManager?.CoreInitialisationCompleted();
    }

    private void SwitchOnSceneObjects()
    {
        foreach (GameObject? sceneObject in m_sceneExecutionOrder)
        {
            // Skips empty slots and objects already destroyed without stopping the rest: for [A,
            // null, B], A is switched on, then B.
            if (sceneObject != null && sceneObject.IsAlive)
            {
                sceneObject.SetActive(true);
            }
        }
    }

    /// <summary>
    /// Returns an object that is already parented and marked persistent, so callers only add their
    /// component. With besideStartUpObject it becomes a sibling of the start-up object, not its
    /// child.
    /// </summary>
    private GameObject CreatePersistentObject(string name, bool besideStartUpObject)
    {
        var created = new GameObject(name);
        if (besideStartUpObject)
        {
            created.transform.SetParent(transform.parent, false);
        }

        created.MarkPersistent();
        return created;
    }

    /// <summary>
    /// Asks at most once per stored preference. On a first run the key reads 0; if the settings
    /// report no storage permission, 1 is stored and the request goes out, and the next run stops
    /// at the first test. If permission is already held, the key stays 0, so a later run may still
    /// ask.
    /// </summary>
    private void AskStoragePermissionOnce()
    {
        if (DevicePreferences.GetInt(PERMISSIONS_ASKED_KEY, 0) != 0)
        {
            return;
        }

        if (m_deviceSettingsManager == null || m_deviceSettingsManager.Settings.HasStoragePermission())
        {
            return;
        }

        // Stored before the request and whatever the player answers, so a refusal does not bring
        // the question back.
        DevicePreferences.SetInt(PERMISSIONS_ASKED_KEY, 1);
        if (!DeviceAccess.HasPermission(STORAGE_PERMISSION))
        {
            DeviceAccess.RequestPermission(STORAGE_PERMISSION);
        }
    }

    /// <summary>
    /// Without a save data manager, as when start-up broke off before creating it, the device
    /// preferences are not written either.
    /// </summary>
    private void SaveBucketsAndPreferences()
    {
        if (m_saveDataManager == null)
        {
            return;
        }

        m_saveDataManager.SaveToDisk();
        DevicePreferences.Save();
    }

    /// <summary>
    /// Being static, the handler does not tie the relay's static event to this component's
    /// lifetime.
    /// </summary>
    private static void OnReceivedMemoryWarning() => Resources.UnloadUnusedAssets();
}
