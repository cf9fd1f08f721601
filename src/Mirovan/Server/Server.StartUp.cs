using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLCore.Utils;
using VLServer.Requests;
using Mirovan.Server;

namespace VLServer.Server;

public partial class Server
{
    /// <summary>
    /// Starts the client: keeps the delegate and makes the response cache, takes the stored
    /// environment (live when none is stored), loads the identity (a first start makes an install
    /// id), registers the document types (the game's first), starts the queue, handles a first
    /// installation or a new application version (the response cache is loaded or rebuilt) and
    /// installs the registration hook that keeps the new player's id and signing key.
    /// </summary>
    public virtual void Initialise(IDelegate? del)
    {
        m_delegate = del;
        m_serverCache = new ServerCache(this);
        m_objectTypesToKeepInCache = [];
        int stored = DevicePreferences.GetInt(ENVIRONMENT_KEY, 0);
        if (stored == 0)
        {
            stored = (int)ServerEnviromentID.LIVE;
            DevicePreferences.SetInt(ENVIRONMENT_KEY, stored);
        }

        m_currentEnviroment = (ServerEnviromentID)stored;
        SetURLForEnviroment();
        m_authDetails.LoadFromPlayerPreferences();
        if (m_authDetails.authInstallId.Length == 0)
        {
            NewInstall();
        }

        RegisterServerObjects();
        StartQueue();
        AddObjectsTypesToKeepInCache();
        InitialiseCache();
        PlayersRequest.SetNewUserCreatedServerCallback(SaveNewPlayerCreatedAuthDetails);
    }

    public virtual void TryInitialiseForceABSystem()
    {
    }

    public virtual bool IsForceABTestMode() => false;

    /// <summary>The registration hook: keeps the new player's id and signing key.</summary>
    public void SaveNewPlayerCreatedAuthDetails(ResponseObjectHandler answer)
    {
        m_authDetails.SaveAuth(answer);
    }

    /// <summary>Sends "new_game_installation" when this start was the installation's first.</summary>
    public void Start()
    {
        if (m_isNewInstallation)
        {
            Corvane.Analytics?.SendEvent("new_game_installation");
        }
    }

    /// <summary>The edition of this build: always "android".</summary>
    public void AssignAuthGameEditionIDFromCoreConfig() => m_authDetails.authGameEditionId = EDITION_ANDROID;

    /// <summary>Registers a document type of the project with the document factory.</summary>
    public static void RegisterProjectServerObject<T>(T document, string objectTypeName)
        where T : ServerObjectDocument, new()
    {
        ArgumentNullException.ThrowIfNull(document);
        ServerObjectFactory.RegisterType<T>(objectTypeName);
    }

    /// <summary>Going to the background writes the cache snapshot at once and sends what waits; resuming does nothing.</summary>
    public virtual void DoOnApplicationPause(bool pause)
    {
        if (pause)
        {
            WriteOutCache(false);
            CheckQueue();
        }
    }

    /// <summary>Quitting rewrites the cache snapshot when a request it saved for resending has settled since.</summary>
    public virtual void DoOnApplicationQuit()
    {
        m_serverCache.RewriteIfSavedRequestsSettled();
    }

    public void RegisterServerObjects()
    {
        m_delegate?.RegisterServerObjects();
        SdkServerObjects.RegisterTypes();
    }

    public void AddObjectsTypesToKeepInCache()
    {
        m_objectTypesToKeepInCache.Add("base_inventory");
        m_objectTypesToKeepInCache.Add("bank");
    }

    /// <summary>The base URL of the current environment: live for <see cref="ServerEnviromentID.LIVE"/>, the test one otherwise.</summary>
    public void SetURLForEnviroment()
    {
        m_baseURI = m_currentEnviroment == ServerEnviromentID.LIVE
            ? ServerEnvironmentSettings.LiveBaseURL
            : ServerEnvironmentSettings.TestBaseURL;
    }

    public bool IsCurrentEnvironmentLive() => m_currentEnviroment == ServerEnviromentID.LIVE;

    /// <summary>
    /// A first start: a new install id from a seed of a cryptographic random source (0 to 10^8),
    /// the edition "android", and the identity saved.
    /// </summary>
    private void NewInstall()
    {
        m_isNewInstallation = true;
        int seed = System.Security.Cryptography.RandomNumberGenerator.GetInt32(0, 100_000_001);
        m_authDetails.initAuthInstallId(seed);
        AssignAuthGameEditionIDFromCoreConfig();
        m_authDetails.SaveToPlayerPreferences();
    }

    /// <summary>
    /// The same version as last time loads the cache as it stands. A first installation or an
    /// update cleans it, keeping the documents of the kept types (frozen installs keep all and
    /// apply the shipped diffs newer than the stored version), and stores the new version.
    /// </summary>
    private void InitialiseCache()
    {
        string version = Application.GetApplicationVersion();
        string stored = m_authDetails.authGameEditionVersion;
        if (stored.Length > 0 && stored == version)
        {
            m_serverCache.LoadCache();
            return;
        }

        if (stored.Length == 0)
        {
            DevicePreferences.SetString(INSTALLED_ON_VERSION_KEY, version);
        }
        else if (!DevicePreferences.HasKey(INSTALLED_ON_VERSION_KEY))
        {
            DevicePreferences.SetString(INSTALLED_ON_VERSION_KEY, stored);
        }

        List<string> diffs = stored.Length > 0 && m_authDetails.freezeRequests
            ? DiffVersions.NewerThan(DeviceServices.Current?.ShippedResources.ReadText(ServerCache.DIFF_VERSIONS), stored)
            : [];
        m_isNewVersion = true;
        m_serverCache.CleanAndLoadCache(m_objectTypesToKeepInCache, diffs);
        m_authDetails.authGameEditionVersion = version;
        m_authDetails.SaveToPlayerPreferences();
    }
}
