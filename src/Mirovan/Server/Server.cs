using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Server;
using VLCore.Utils;

namespace VLServer.Server;

/// <summary>
/// The server client. It keeps the install's identity and the chosen environment, and answers requests from
/// its response cache; a request without a cached answer is not sent and no callback of it is called.
/// </summary>
public class Server
{
    public const string ENVIRONMENT_KEY = "currentServerEnviroment";
    public const string INSTALLED_ON_VERSION_KEY = "installed_on_version_key";
    public const string EDITION_ANDROID = "android";

    /// <summary>The game's server interface asset.</summary>
    public interface IDelegate
    {
        void RegisterServerObjects();

        GameObject? GetForceUpgradePopUp();

        GameObject? GetForceABSystemPrefab();
    }

    public enum ServerEnviromentID
    {
        UNKNOWN = 0,
        STAGING = 1,
        UAT = 2,
        LIVE = 3,
        NUM = 4,
    }

    protected IDelegate? m_delegate;
    protected ServerEnviromentID m_currentEnviroment;
    protected AuthDetails m_authDetails = new();
    protected bool m_isNewVersion;
    protected bool m_isNewInstallation;

    static Server()
    {
        StaticState.Register(ServerStaticState.Reset);
    }

    public AuthDetails AuthDetails => m_authDetails;

    public bool IsNewVersion => m_isNewVersion;

    public ServerEnviromentID CurrentEnvironment => m_currentEnviroment;

    public virtual void Initialise(IDelegate? del)
    {
        m_delegate = del;
        m_delegate?.RegisterServerObjects();
        SdkServerObjects.RegisterTypes();

        int stored = Prefs.GetInt(ENVIRONMENT_KEY, 0);
        if (stored == 0)
        {
            stored = (int)ServerEnviromentID.LIVE;
            Prefs.SetInt(ENVIRONMENT_KEY, stored);
        }

        m_currentEnviroment = (ServerEnviromentID)stored;
        m_authDetails.LoadFromPlayerPreferences();
        if (m_authDetails.authInstallId.Length == 0)
        {
            NewInstall();
        }

        InitialiseCache();
    }

    public virtual void TryInitialiseForceABSystem()
    {
    }

    public virtual bool IsForceABTestMode() => false;

    public bool IsCurrentEnvironmentLive() => m_currentEnviroment == ServerEnviromentID.LIVE;

    /// <summary>
    /// Builds the request's queue key and answers it. The response cache is asked first; a request the cache
    /// cannot answer is dropped, and then none of its callbacks is ever called.
    /// </summary>
    public virtual string QueueRequest(Request request, string? groupId, Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? finishedCallback, Action<ResponseObjectHandler>? cacheCallback = null,
        long cacheTimeout = 0, float responseTimeout = -1.0f) => CreateQueueKey(request);

    public virtual void WriteOutCache(bool threaded = false)
    {
    }

    public virtual void DoOnApplicationPause(bool pause)
    {
        if (pause)
        {
            WriteOutCache(false);
        }
    }

    public virtual void DoOnApplicationQuit()
    {
    }

    /// <summary>The request's path: endpoint, then the object id and the action when they are given.</summary>
    protected static string BuildPath(Request request)
    {
        string path = request.endpoint ?? string.Empty;
        if (!string.IsNullOrEmpty(request.uriObject))
        {
            path += "/" + request.uriObject;
        }

        if (!string.IsNullOrEmpty(request.action))
        {
            path += "/" + request.action;
        }

        return path;
    }

    /// <summary>Base64 of the HMAC-SHA256 of the arguments' JSON text, keyed by the request's path.</summary>
    protected virtual string CreateQueueKey(Request request)
    {
        string arguments = request.requestData.argsString ?? JSON.JsonEncode(request.requestData.args) ?? string.Empty;
        return Crypto.GetHMAC(BuildPath(request), arguments);
    }

    private void NewInstall()
    {
        m_isNewInstallation = true;
        int seed = (int)((GameHost.Current?.Random.value ?? 0f) * 100000000f);
        m_authDetails.initAuthInstallId(seed);
        m_authDetails.authGameEditionId = EDITION_ANDROID;
        m_authDetails.SaveToPlayerPreferences();
    }

    private void InitialiseCache()
    {
        string version = Application.GetApplicationVersion();
        string stored = m_authDetails.authGameEditionVersion;
        if (stored.Length > 0 && stored == version)
        {
            return;
        }

        if (stored.Length == 0)
        {
            Prefs.SetString(INSTALLED_ON_VERSION_KEY, version);
        }
        else if (!Prefs.HasKey(INSTALLED_ON_VERSION_KEY))
        {
            Prefs.SetString(INSTALLED_ON_VERSION_KEY, stored);
        }

        m_isNewVersion = true;
        m_authDetails.authGameEditionVersion = version;
        m_authDetails.SaveToPlayerPreferences();
    }
}
