using System.Collections;
using System.Globalization;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLCore.Utils;
using VLServer.Requests;
using Mirovan.Server;
using HttpRequest = HTTP.Request;

namespace VLServer.Server;

/// <summary>
/// The server client: every request to the backend goes through <see cref="QueueRequest"/>. A
/// request is answered from the response cache when it can be, kept in a queue keyed by an HMAC of
/// its URL and arguments (identical requests share one entry), and sent at the next tick of a 0.5 s
/// real-time ticker with a signed authentication payload. Answers are decoded on worker threads and
/// handed to the callers on the main thread.
/// </summary>
public class Server : IServerRequests
{
    public const int NO_CODE_RETURNED = -1;
    public const int NOTHING = 0;
    public const int REQUEST_SUCCESS = 200;
    public const int CREATE_SUCCESS = 201;
    public const int PROCESSING = 202;
    public const int UPDATE_SUCCESS = 203;
    public const int AUTH_SUCCESS = 205;
    public const int UNAUTHORIZED = 401;
    public const int FORBIDDEN = 403;
    public const int NOT_FOUND = 404;
    public const int CONFLICT = 409;
    public const int LIVE_REDIRECT_ERROR = 421;
    public const int LOCKED = 423;
    public const int FAILED_DEPENDENCY = 424;
    public const int VERSION_ERROR = 426;
    public const int SOFT_SERVER_MAINTENANCE = 428;
    public const int MAINTENANCE_ERROR = 503;
    public const int MAX_RETRIES = 2;
    public const int REQUEST_TIMEOUT = -100;
    public const int NETWORK_LOSS = -101;
    public const float QUEUE_REFRESH_TIME = 0.5f;
    public const float QUEUE_REFRESH_TIME_NO_NETWORK = 5.0f;
    public const float QUEUE_REFRESH_TIME_PROCESSING_FALLBACK = 30000.0f;

    /// <summary>Seconds before the first resend that the server or the connection forced; each further one waits twice as long.</summary>
    public const float RETRY_BACKOFF_FIRST = 1.0f;

    /// <summary>The longest wait before a forced resend, in seconds.</summary>
    public const float RETRY_BACKOFF_MAX = 60.0f;

    public const string GAME_ID = "mirovan";
    public const string ENVIRONMENT_KEY = "currentServerEnviroment";
    public const string INSTALLED_ON_VERSION_KEY = "installed_on_version_key";
    public const string EDITION_ANDROID = "android";
    public const string MAX_RETRIES_MESSAGE = "Max retries exceeded";
    public const string TIMEOUT_MESSAGE = "Max specified timeout reached";
    public const string UNDECODABLE_ANSWER_MESSAGE = "The answer could not be decoded";
    public const string EMPTY_ANSWER_MESSAGE = "The answer carried no result";

    private static readonly int[] SUCCESS_CODES = [REQUEST_SUCCESS, CREATE_SUCCESS, UPDATE_SUCCESS, AUTH_SUCCESS];

    protected List<string> m_objectTypesToKeepInCache = [];
    protected OrderedDictionary<string, QueueItem> m_requestQueue = new(StringComparer.Ordinal);

    /// <summary>Calls whose key a pending call of another method holds; each joins the queue once that call settles.</summary>
    protected List<QueueItem> m_deferredRequests = [];
    protected bool m_queueActive;
    protected string m_baseURI = ServerEnvironmentSettings.LiveBaseURL;
    protected ServerCache m_serverCache;
    protected bool m_hasInternet = true;
    protected bool m_queuePaused;
    protected long m_lastServerTimeOffset;
    protected bool m_isNewVersion;
    protected bool m_isNewInstallation;
    protected ServerEnviromentID m_currentEnviroment = ServerEnviromentID.LIVE;
    protected AuthDetails m_authDetails = new();
    protected IDelegate? m_delegate;
    protected X509Certificate2? m_rootCert;
    protected X509Certificate2? m_intermediateCert;

    static Server()
    {
        StaticState.Register(ServerStaticState.Reset);
    }

    public Server()
    {
        m_serverCache = new ServerCache(this);
    }

    /// <summary>The environments, one step apart: each 421 answer moves one step down.</summary>
    public enum ServerEnviromentID
    {
        UNKNOWN = 0,
        STAGING = 1,
        UAT = 2,
        LIVE = 3,
        NUM = 4,
    }

    /// <summary>What the game's server interface supplies.</summary>
    public interface IDelegate
    {
        /// <summary>Registers the game's own document types.</summary>
        void RegisterServerObjects();

        /// <summary>The template of the force-upgrade popup, or null.</summary>
        GameObject? GetForceUpgradePopUp();

        GameObject? GetForceABSystemPrefab();
    }

    public AuthDetails AuthDetails => m_authDetails;

    public bool IsNewVersion => m_isNewVersion;

    /// <summary>True while nothing is sent.</summary>
    public bool IsQueuePaused => m_queuePaused;

    public string BaseURI => m_baseURI;

    public ServerEnviromentID CurrentEnvironment => m_currentEnviroment;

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

    /// <summary>Writes the response cache's snapshot (the facade passes false: at once, on this thread).</summary>
    public virtual void WriteOutCache(bool threaded = false)
    {
        m_serverCache.WriteOutSerializeCache(threaded);
    }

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

    /// <summary>Keeps the certificates a pinned chain must hold; nothing sets them in this build.</summary>
    public void SetChainCerts(X509Certificate2? rootCert, X509Certificate2? intermediateCert)
    {
        m_rootCert = rootCert;
        m_intermediateCert = intermediateCert;
    }

    /// <summary>
    /// A certificate check in the transport's callback shape; nothing installs it. It only ever
    /// narrows the platform's own check: a chain the platform refuses is refused, and with
    /// pinned certificates set, the chain must also hold one of them.
    /// </summary>
    public bool CertVerifier(object? sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors sslPolicyErrors)
    {
        if (sslPolicyErrors != SslPolicyErrors.None || certificate == null)
        {
            return false;
        }

        if (m_rootCert == null && m_intermediateCert == null)
        {
            return true;
        }

        if (chain == null)
        {
            return false;
        }

        foreach (X509ChainElement element in chain.ChainElements)
        {
            if (IsPinned(element.Certificate, m_rootCert) || IsPinned(element.Certificate, m_intermediateCert))
            {
                return true;
            }
        }

        return false;
    }

    public void ClearCache() => m_serverCache.Clear();

    public void NukeLocalCache() => m_serverCache.NukeLocalCache();

    /// <summary>The cached document under the key, populated; null when none is cached.</summary>
    public ServerObjectDocument? GetObjectFromCache(string? key)
    {
        ServerObjectDocument? document = m_serverCache.GetObject(key)?.objectData;
        document?.Populate();
        return document;
    }

    /// <summary>The cached document under the key when it is a <typeparamref name="T"/>; null otherwise.</summary>
    public T? GetObjectFromCache<T>(string? key)
        where T : ServerObjectDocument => GetObjectFromCache(key) as T;

    public T CreateServerObject<T>()
        where T : ServerObjectDocument, new() => m_serverCache.CreateServerObject<T>();

    public void RemoveServerObject(ServerObjectDocument? document) => m_serverCache.RemoveObject(document?.GetObjectID());

    public void SetCacheItemImportant(string? key, bool important) => m_serverCache.SetCacheItemImportant(key, important);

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

    public ServerCache GetServerCache() => m_serverCache;

    public AuthDetails GetAuthPlayer() => m_authDetails;

    public OrderedDictionary<string, QueueItem> GetRequestQueue() => m_requestQueue;

    public bool GetRequestsFrozen() => m_authDetails.freezeRequests;

    /// <summary>Server clock minus device clock, in ms, from the last answer that carried "time".</summary>
    public long GetUTCOffset() => m_lastServerTimeOffset;

    /// <summary>Device epoch ms plus the server clock offset.</summary>
    public long GetServerAdjustedEpochTimeMills() => TimeUtils.GetEpochTimeMills() + m_lastServerTimeOffset;

    public static bool CheckStatusCodeSuccess(int code) => SUCCESS_CODES.Contains(code);

    /// <summary>True for a request to the maker's backend (no URL of its own).</summary>
    public static bool IsPellixRequest(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return string.IsNullOrEmpty(request.urlOverride);
    }

    public string? AddRequest(
        Request request,
        string? groupId,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? finishedCallback,
        Action<ResponseObjectHandler>? cacheCallback = null,
        long cacheTimeout = 0,
        float responseTimeout = -1f)
    {
        return QueueRequest(request, groupId, errorCallback, finishedCallback, cacheCallback, cacheTimeout, responseTimeout);
    }

    /// <summary>
    /// Queues a request and answers its queue key. A cached answer younger than
    /// <paramref name="cacheTimeout"/> ms (server time) goes to <paramref name="finishedCallback"/>
    /// at once and ends the request; an older one goes to <paramref name="cacheCallback"/> and the
    /// request goes on. Before the player is registered only forced requests are queued, and in
    /// frozen mode only those that ignore it; the others get their cached answer alone.
    /// </summary>
    public virtual string QueueRequest(
        Request request,
        string? groupId,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? finishedCallback,
        Action<ResponseObjectHandler>? cacheCallback = null,
        long cacheTimeout = 0,
        float responseTimeout = -1f)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.utcOffset = m_lastServerTimeOffset;
        bool mayQueue = request.forceDoRequest || !string.IsNullOrEmpty(m_authDetails.authPlayerId);
        string uri = IsPellixRequest(request)
            ? CreateAuthURLPrefix(request.endpoint, request.uriObject, request.action)
            : request.urlOverride!;
        var callbacks = new QueueCallbacks
        {
            finished = finishedCallback,
            error = errorCallback,
            cache = cacheCallback,
            group = groupId,
        };
        var item = new QueueItem
        {
            creationTimeStamp = TimeUtils.GetEpochTimeMills(),
            status = QueueStatus.NEW_REQUEST,
            uri = uri,
            request = request,
            responseTimeout = responseTimeout,
            cacheTimeout = cacheTimeout,
            callbacks = [callbacks],
        };
        item.cacheKey = CreateQueueKey(item);
        bool heldByFreeze = m_authDetails.freezeRequests && !request.ignoreFrozenRequestsFlag;

        ResponseObjectHandler? cached = m_serverCache.GetCachedObjectHandler(item);
        if (cached != null)
        {
            request.cachedTimestamp = cached.GetCreationTime();
            cached.SetWriteToDisk(request.cacheToDisk);
            bool fresh = GetServerAdjustedEpochTimeMills() - cached.GetCreationTime() < cacheTimeout || heldByFreeze;
            if (fresh)
            {
                item.status = QueueStatus.FINISHED;
                finishedCallback?.Invoke(cached);
                return item.cacheKey;
            }

            if (cacheCallback != null)
            {
                try
                {
                    cacheCallback(cached);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "A cache callback of " + request.method + " " + request.endpoint);
                }
            }
        }

        if (!mayQueue || heldByFreeze)
        {
            return item.cacheKey;
        }

        // Only a call of the same method shares a pending entry's answer: a POST or DELETE that
        // equals a pending GET's URL and arguments is its own call, queued after the GET settles.
        if (m_requestQueue.TryGetValue(item.cacheKey, out QueueItem? pending) && !pending.IsSettled)
        {
            if (pending.request.method == request.method)
            {
                // A caller that must reach the server even while frozen takes the shared call along.
                pending.request.ignoreFrozenRequestsFlag |= request.ignoreFrozenRequestsFlag;
                pending.callbacks.Add(callbacks);
            }
            else
            {
                Defer(item);
            }
        }
        else
        {
            m_requestQueue[item.cacheKey] = item;
        }

        return item.cacheKey;
    }

    /// <summary>The request URL: base + endpoint [+ "/" + object id] [+ "/" + action]; id and action are escaped as path segments.</summary>
    public string CreateAuthURLPrefix(string? endpoint, string? serverObject, string? action)
    {
        string url = m_baseURI + endpoint;
        if (!string.IsNullOrEmpty(serverObject))
        {
            url += "/" + Uri.EscapeDataString(serverObject);
        }

        if (!string.IsNullOrEmpty(action))
        {
            url += "/" + Uri.EscapeDataString(action);
        }

        return url;
    }

    /// <summary>Base64 of the HMAC-SHA256, keyed by the URL, over the argument text (the ready-made text, else the JSON of the arguments).</summary>
    public string CreateQueueKey(QueueItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        RequestData data = item.request.requestData;
        string? arguments = !string.IsNullOrEmpty(data.argsString) ? data.argsString : JSON.JsonEncode(data.args);
        if (string.IsNullOrEmpty(arguments))
        {
            Log.Warning("The arguments of " + item.request.method + " " + item.uri + " cannot be written as JSON; the request is keyed by its URL alone");
            arguments = "";
        }

        return Crypto.GetHMAC(item.uri, arguments);
    }

    /// <summary>Holds a call back until its key is free; it shares a held call of its own method.</summary>
    private void Defer(QueueItem item)
    {
        foreach (QueueItem held in m_deferredRequests)
        {
            if (held.cacheKey == item.cacheKey && held.request.method == item.request.method)
            {
                held.callbacks.AddRange(item.callbacks);
                return;
            }
        }

        m_deferredRequests.Add(item);
    }

    /// <summary>Moves held calls whose key no pending call holds any more into the queue, oldest first.</summary>
    private void AdmitDeferredRequests()
    {
        for (int i = 0; i < m_deferredRequests.Count; i++)
        {
            QueueItem item = m_deferredRequests[i];
            if (!KeyExistsAndIsActive(item.cacheKey))
            {
                m_requestQueue[item.cacheKey] = item;
                m_deferredRequests.RemoveAt(i--);
            }
        }
    }

    /// <summary>True while a sent request has not had its answer handled yet.</summary>
    public bool HasRequestsInFlight() => m_requestQueue.Values.Any(item => item.status == QueueStatus.IN_PROGRESS);

    /// <summary>True when the queue holds a waiting or in-flight entry under the key.</summary>
    public bool KeyExistsAndIsActive(string key)
    {
        return m_requestQueue.TryGetValue(key, out QueueItem? item) && !item.IsSettled;
    }

    /// <summary>
    /// The authentication payload: install id, game id, edition, application version, resource
    /// variant, server clock offset, the request data (with the URL), its signature when the player
    /// has a signing key, and the player id once there is one.
    /// </summary>
    public Hashtable CreateAuthPayload(Request request, string uri)
    {
        ArgumentNullException.ThrowIfNull(request);
        var payload = new Hashtable
        {
            ["install_id"] = m_authDetails.authInstallId,
            ["game_id"] = GAME_ID,
            ["game_edition_id"] = m_authDetails.authGameEditionId,
            ["game_edition_version"] = Application.GetApplicationVersion(),
            ["auth_resource_variant"] = m_authDetails.authResourceVariant,
            ["utc_offset"] = request.utcOffset,
        };
        request.requestData.uri = uri;
        string requestData = request.requestData.GetJson() ?? "null";
        payload["request_data"] = requestData;

        // A request is signed once and keeps its signature through retries; when the signed text
        // has changed since (a new environment's URL) or the key has, it is signed again.
        string creationKey = m_authDetails.authCreationKey;
        if (!string.IsNullOrEmpty(creationKey))
        {
            string signature = Crypto.GetHMAC(creationKey, requestData);
            if (request.requestHash != signature)
            {
                request.requestHash = signature;
            }
        }

        if (!string.IsNullOrEmpty(request.requestHash))
        {
            payload["request_data_hash"] = request.requestHash;
        }

        if (!string.IsNullOrEmpty(m_authDetails.authPlayerId))
        {
            payload["auth_player_id"] = m_authDetails.authPlayerId;
        }

        return payload;
    }

    /// <summary>The query text of a payload: escaped key "=" escaped value, joined by "&amp;", keys in ordinal order.</summary>
    public static string SerializePayload(Hashtable payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var keys = payload.Keys.Cast<object>().Select(k => Convert.ToString(k, CultureInfo.InvariantCulture) ?? "").ToList();
        keys.Sort(StringComparer.Ordinal);
        var text = new System.Text.StringBuilder();
        foreach (string key in keys)
        {
            text.Append(HttpService.EscapeURL(key)).Append('=').Append(HttpService.EscapeURL(ValueText(payload[key]))).Append('&');
        }

        if (text.Length > 0)
        {
            text.Length--;
        }

        return text.ToString();
    }

    public void StartQueue()
    {
        m_queueActive = true;
        CoroutineHelper.Instance?.Run(QueueTicker());
    }

    public void PauseQueue() => m_queuePaused = true;

    public void UnPauseQueue() => m_queuePaused = false;

    /// <summary>Runs one pass at once.</summary>
    public void FlushQueue() => CheckQueue();

    /// <summary>
    /// One pass: rewrites the cache snapshot when a request it saved for resending has settled since
    /// (a time-out, say); when online and not paused, sends every waiting entry whose retry wait is
    /// over; when nothing waits and nothing is in flight, empties the queue.
    /// </summary>
    public void CheckQueue()
    {
        m_hasInternet = DeviceServices.Current?.Reachability.IsReachable ?? false;
        m_serverCache.RewriteIfSavedRequestsSettled();
        AdmitDeferredRequests();
        if (!m_hasInternet || m_queuePaused || m_requestQueue.Count == 0)
        {
            return;
        }

        bool allSettled = true;
        double now = Time.realtimeSinceStartupAsDouble;
        foreach (QueueItem item in m_requestQueue.Values.ToList())
        {
            if (item.IsWaiting)
            {
                allSettled = false;
                if (item.m_notBefore > now || (m_authDetails.freezeRequests && !item.request.ignoreFrozenRequestsFlag))
                {
                    continue;
                }

                try
                {
                    AuthRequest(item);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "Sending " + item.request.method + " " + item.uri);
                }
            }
            else if (item.status == QueueStatus.IN_PROGRESS)
            {
                allSettled = false;
            }
        }

        if (allSettled)
        {
            m_requestQueue.Clear();
        }
    }

    /// <summary>Sends one entry: URL, payload and signature, then the HTTP request; its answer is processed by a routine.</summary>
    public void AuthRequest(QueueItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Request request = item.request;
        Hashtable? payload = null;
        if (IsPellixRequest(request))
        {
            item.uri = CreateAuthURLPrefix(request.endpoint, request.uriObject, request.action);
            payload = CreateAuthPayload(request, item.uri);
            if (request.unAuthPayload != null)
            {
                foreach (DictionaryEntry extra in request.unAuthPayload)
                {
                    payload[extra.Key] = extra.Value;
                }
            }

            if (request.method == "GET")
            {
                item.uri += "?" + SerializePayload(payload);
            }
            else if (!string.IsNullOrEmpty(m_authDetails.authPlayerId))
            {
                item.uri += "?auth_player_id=" + HttpService.EscapeURL(m_authDetails.authPlayerId);
            }
        }

        item.status = QueueStatus.IN_PROGRESS;
        string method = request.doHeadRequest ? "HEAD" : request.method;
        HttpRequest http;
        if (request.method == "GET")
        {
            http = new HttpRequest(method, item.uri);
        }
        else if (string.IsNullOrEmpty(request.requestData.argsString))
        {
            http = payload != null ? new HttpRequest(method, item.uri, payload) : new HttpRequest(method, item.uri, "null");
        }
        else
        {
            http = new HttpRequest(method, item.uri, request.requestData.argsString);
        }

        http.timeoutSeconds = ServerEnvironmentSettings.TransportTimeoutSeconds;
        if (item.responseTimeout > 0f)
        {
            item.timeoutCoroutine = CoroutineHelper.Instance?.Run(TimeoutRequest(item));
        }

        http.Send(answered => CoroutineHelper.Instance?.Run(ProcessResponseAndKeepSnapshot(answered, item)));
    }

    /// <summary>Fails an entry whose answer has not come within its response time-out, unless the answer comes first.</summary>
    public IEnumerator TimeoutRequest(QueueItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        yield return new WaitForSecondsRealtime(item.responseTimeout);
        item.timeoutCoroutine = null;
        if (item.status != QueueStatus.IN_PROGRESS)
        {
            yield break;
        }

        item.status = QueueStatus.TIMEOUT;
        CallErrorCallbacks(item, ErrorTable(REQUEST_TIMEOUT, TIMEOUT_MESSAGE));
    }

    /// <summary>
    /// The answer of one entry: status codes that pause, redirect or retry; then the envelope,
    /// decoded on two worker threads one after the other; then the callers' callbacks.
    /// </summary>
    public IEnumerator ProcessResponseRecieved(HttpRequest request, QueueItem item)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(item);
        if (item.timeoutCoroutine != null)
        {
            CoroutineHelper.Instance?.Stop(item.timeoutCoroutine);
            item.timeoutCoroutine = null;
        }

        if (item.status != QueueStatus.IN_PROGRESS)
        {
            Log.Warning("An answer to " + item.request.method + " " + item.request.endpoint + " came after the request had ended (" + item.status + "); it is dropped");
            yield break;
        }

        bool pellix = IsPellixRequest(item.request);
        if (pellix)
        {
            if (m_queuePaused)
            {
                RetryQueueItem(item, true);
                yield break;
            }

            if (CheckServerKnownErrors(request, item))
            {
                yield break;
            }
        }

        HTTP.Response? response = request.response;
        if (response == null)
        {
            RetryQueueItem(item, MustReachServer(item));
            yield break;
        }

        if (!pellix)
        {
            FinishOverrideRequest(item, response);
            yield break;
        }

        string text = response.Text;
        object? outer = null;
        yield return new WaitForThreadedTask(() => outer = JSON.JsonDecode(text));
        if (outer is not Hashtable outerTable)
        {
            FailOrKeep(item, ErrorTable(response.status, response.message));
            yield break;
        }

        if (outerTable.ContainsKey("message"))
        {
            int code = AsInt(outerTable["status"]) ?? response.status;
            FailOrKeep(item, ErrorTable(code, outerTable["message"]));
            yield break;
        }

        string? innerText = outerTable["response"] as string;
        object? inner = null;
        yield return new WaitForThreadedTask(() => inner = innerText == null ? null : JSON.JsonDecode(innerText));
        if (inner is not Hashtable innerTable || !innerTable.ContainsKey("status") || !innerTable.ContainsKey("resources"))
        {
            Log.Warning("The answer to " + item.request.method + " " + item.request.endpoint + " has no decodable result");
            FailOrKeep(item, ErrorTable(response.status, UNDECODABLE_ANSWER_MESSAGE));
            yield break;
        }

        if (innerTable.ContainsKey("time") && AsLong(innerTable["time"]) is long serverTime)
        {
            m_lastServerTimeOffset = serverTime - TimeUtils.GetEpochTimeMills();
        }

        if (innerTable["status"] is not Hashtable status)
        {
            status = new Hashtable();
        }

        if (!status.ContainsKey("code"))
        {
            status["code"] = NO_CODE_RETURNED;
        }

        int innerCode = AsInt(status["code"]) ?? NO_CODE_RETURNED;
        Hashtable? resources = innerTable["resources"] as Hashtable;
        if (CheckStatusCodeSuccess(innerCode))
        {
            bool wasFrozen = m_authDetails.freezeRequests;
            if (ShouldFreezeRequests(resources?["extra_data"] as Hashtable) && !item.request.ignoreFrozenRequestsFlag)
            {
                // The call is held, not settled: it is sent again once an answer lifts the freeze,
                // so its callers still get exactly one outcome.
                item.status = QueueStatus.REPEAT;
                if (!wasFrozen)
                {
                    Log.Info("The server froze requests; calls in flight wait until an answer lifts the freeze");
                }

                yield break;
            }

            item.status = QueueStatus.FINISHED;

            if (item.dependantObject != null)
            {
                m_serverCache.RemoveObject(item.dependantObject.GetObjectID());
            }

            ResponseObjectHandler handler = m_serverCache.CreateObjectHandler(resources, item);
            if (item.request.hitCacheSearch is { includeInServerResponse: true })
            {
                handler.SearchCache(item.request.hitCacheSearch, item.request.helperCacheSearch);
            }

            CallFinishedCallbacks(item, handler);
            yield break;
        }

        Hashtable error = ErrorTable(innerCode, innerCode == NOTHING && status["message"] == null ? EMPTY_ANSWER_MESSAGE : status["message"]);
        error["resources"] = resources;
        FailOrKeep(item, error);
    }

    /// <summary>
    /// Handles the transport statuses: no answer at all and 202, 421, 503 and 428 put the entry back;
    /// 426 and 423 pause the queue and keep the entry. True when the routine must stop here.
    /// </summary>
    public bool CheckServerKnownErrors(HttpRequest request, QueueItem item)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(item);
        int status = request.response?.status ?? 0;
        string text = request.response?.Text ?? "";
        if (text.Length == 0 && status == 0)
        {
            RetryQueueItem(item, true);
            return true;
        }

        switch (status)
        {
            case PROCESSING:
                ProcessProcessing();
                RetryQueueItem(item, true);
                return true;
            case LIVE_REDIRECT_ERROR:
                ProcessRedirect();
                RetryQueueItem(item, true);
                return true;
            case VERSION_ERROR:
                ProcessUpdateAvailable();
                return true;
            case MAINTENANCE_ERROR:
            case SOFT_SERVER_MAINTENANCE:
                ProcessServerMaintenance();
                RetryQueueItem(item, true);
                return true;
            case LOCKED:
                ProcessUserLocked();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Puts an entry back for sending, or fails it once its unforced retries are used up. A forced
    /// resend waits 1 s, then twice as long each time, up to 60 s.
    /// </summary>
    public void RetryQueueItem(QueueItem item, bool forceRetry)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (forceRetry || item.numRetries < MAX_RETRIES || item.dependantObject != null)
        {
            item.status = QueueStatus.REPEAT;
            item.numRetries++;
            if (forceRetry)
            {
                item.m_forcedRetries++;
                double wait = System.Math.Min(RETRY_BACKOFF_MAX, RETRY_BACKOFF_FIRST * System.Math.Pow(2, item.m_forcedRetries - 1));
                item.m_notBefore = Time.realtimeSinceStartupAsDouble + wait;
            }

            return;
        }

        QueueItemError(item, ErrorTable(NETWORK_LOSS, MAX_RETRIES_MESSAGE));
    }

    /// <summary>
    /// True for a request to the backend that is kept until the server has taken it (the analytics and
    /// consent uploads): an error answer, an unreadable one or none at all puts it back for sending.
    /// </summary>
    public static bool MustReachServer(QueueItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return item.request.retryRequestFromDisk && IsPellixRequest(item.request);
    }

    /// <summary>Fails an entry: every caller's error callback receives the table, each in its own guard.</summary>
    public void QueueItemError(QueueItem item, Hashtable error)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(error);
        item.status = QueueStatus.ERROR;
        CallErrorCallbacks(item, error);
    }

    /// <summary>
    /// Fails the entry, unless it must reach the server: then it stays queued (and in the cache snapshot)
    /// and is sent again after the forced-retry wait, so that only an answer the server took ends it.
    /// </summary>
    private void FailOrKeep(QueueItem item, Hashtable error)
    {
        if (!MustReachServer(item))
        {
            QueueItemError(item, error);
            return;
        }

        Log.Warning("The server did not take " + item.request.method + " " + item.request.endpoint + " (code " + error["code"] + ", "
            + (error["status"] ?? "no message") + "); it stays queued and is sent again");
        RetryQueueItem(item, true);
    }

    /// <summary>Frozen mode is on exactly when the answer's "extra_data" has "freeze_requests".</summary>
    public bool ShouldFreezeRequests(Hashtable? extraData)
    {
        m_authDetails.freezeRequests = extraData != null && extraData.ContainsKey("freeze_requests");
        return m_authDetails.freezeRequests;
    }

    /// <summary>202: the server is busy; the queue pauses for 30 s of real time.</summary>
    public void ProcessProcessing()
    {
        m_queuePaused = true;
        CoroutineHelper.Instance?.Run(ProcessingPauseTicker());
    }

    /// <summary>421: the next environment down (live to test, test to staging), stored for later starts.</summary>
    public void ProcessRedirect()
    {
        m_queuePaused = true;
        m_currentEnviroment = m_currentEnviroment switch
        {
            ServerEnviromentID.LIVE => ServerEnviromentID.UAT,
            ServerEnviromentID.UAT => ServerEnviromentID.STAGING,
            _ => m_currentEnviroment,
        };
        if (DeviceServices.Current != null)
        {
            DevicePreferences.SetInt(ENVIRONMENT_KEY, (int)m_currentEnviroment);
        }

        SetURLForEnviroment();
        m_queuePaused = false;
    }

    /// <summary>426: an upgrade is required; the queue stays paused.</summary>
    public void ProcessUpdateAvailable()
    {
        m_queuePaused = true;
        if (m_delegate?.GetForceUpgradePopUp() is { } template)
        {
            VLCore.UI.PopUpBase.ShowPopup<PopupForceUpgrade>(template, null);
        }
    }

    /// <summary>503 or 428: maintenance; the queue pauses for 30 s of real time, then tries again.</summary>
    public void ProcessServerMaintenance()
    {
        m_queuePaused = true;
        CoroutineHelper.Instance?.Run(ProcessingPauseTicker());
    }

    /// <summary>423: the player is locked; the queue pauses.</summary>
    public void ProcessUserLocked()
    {
        m_queuePaused = true;
    }

    /// <summary>Lifts the pause after 30 s of real time.</summary>
    public IEnumerator ProcessingPauseTicker()
    {
        yield return new WaitForSecondsRealtime(QUEUE_REFRESH_TIME_PROCESSING_FALLBACK / 1000f);
        m_queuePaused = false;
    }

    /// <summary>Runs a pass every 0.5 s of real time, the first 0.5 s after the start.</summary>
    protected IEnumerator QueueTicker()
    {
        if (!m_queueActive)
        {
            yield break;
        }

        yield return new WaitForSecondsRealtime(QUEUE_REFRESH_TIME);
        while (true)
        {
            try
            {
                CheckQueue();
            }
            catch (Exception e)
            {
                Log.Exception(e, "A pass of the request queue");
            }

            if (!m_queueActive)
            {
                yield break;
            }

            yield return new WaitForSecondsRealtime(QUEUE_REFRESH_TIME);
        }
    }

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

    private static bool IsPinned(X509Certificate2 presented, X509Certificate2? pinned) =>
        pinned != null && presented.RawDataMemory.Span.SequenceEqual(pinned.RawDataMemory.Span);

    private static Hashtable ErrorTable(int code, object? status) => new() { ["code"] = code, ["status"] = status };

    private static string ValueText(object? value) => value switch
    {
        null => "null",
        string text => text,
        bool flag => flag ? "true" : "false",
        Hashtable or IList => JSON.JsonEncode(value) ?? "null",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "null",
    };

    private static int? AsInt(object? value) => value switch
    {
        int number => number,
        long number when number is >= int.MinValue and <= int.MaxValue => (int)number,
        _ => null,
    };

    private static long? AsLong(object? value) => value switch
    {
        int number => number,
        long number => number,
        float number when float.IsFinite(number) => (long)number,
        _ => null,
    };

    private static void CallErrorCallbacks(QueueItem item, Hashtable error) =>
        CallEach(item, c => c.error, error, "An error callback of ");

    private static void CallFinishedCallbacks(QueueItem item, ResponseObjectHandler handler) =>
        CallEach(item, c => c.finished, handler, "A finished callback of ");

    /// <summary>Calls one kind of callback of every caller of the entry, each in its own guard.</summary>
    private static void CallEach<T>(QueueItem item, Func<QueueCallbacks, Action<T>?> pick, T argument, string what)
    {
        foreach (QueueCallbacks callbacks in item.callbacks.ToList())
        {
            Action<T>? callback = pick(callbacks);
            if (callback == null)
            {
                continue;
            }

            try
            {
                callback(argument);
            }
            catch (Exception e)
            {
                Log.Exception(e, what + item.request.method + " " + item.request.endpoint);
            }
        }
    }

    /// <summary>
    /// The answer's routine, then the snapshot rewritten at once when the answer settled a request that
    /// the snapshot on disk holds for resending, so that a kill after the answer does not send it again.
    /// </summary>
    private IEnumerator ProcessResponseAndKeepSnapshot(HttpRequest request, QueueItem item)
    {
        yield return ProcessResponseRecieved(request, item);
        m_serverCache.RewriteIfSavedRequestsSettled();
    }

    private void FinishOverrideRequest(QueueItem item, HTTP.Response response)
    {
        if (CheckStatusCodeSuccess(response.status))
        {
            item.status = QueueStatus.FINISHED;
            CallFinishedCallbacks(item, new ResponseObjectHandler((Hashtable?)null, m_serverCache));
            return;
        }

        QueueItemError(item, new Hashtable { ["code"] = response.status });
    }
}
