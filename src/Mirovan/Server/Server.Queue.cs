using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLCore.Utils;
using Mirovan.Server;
using HttpRequest = HTTP.Request;

namespace VLServer.Server;

public partial class Server
{
    public OrderedDictionary<string, QueueItem> GetRequestQueue() => m_requestQueue;

    /// <summary>True for a request to the maker's backend (no URL of its own).</summary>
    public static bool IsPellixRequest(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return string.IsNullOrEmpty(request.urlOverride);
    }

    string? IServerRequests.Queue(Request request, string? groupId, RequestCallbacks callbacks, long cacheTimeout,
        float responseTimeout) =>
        QueueRequest(request, groupId, callbacks.Error, callbacks.Finished, callbacks.Cache, cacheTimeout, responseTimeout);

    bool IServerRequests.IsRequestQueued(string? key) => key != null && KeyExistsAndIsActive(key);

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
            Log.Warning("The arguments of " + item.request.method + " " + HttpService.WithoutUserInfo(item.uri) + " cannot be written as JSON; the request is keyed by its URL alone");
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
                    Log.Exception(e, "Sending " + item.request.method + " " + HttpService.WithoutUserInfo(item.uri));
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
        if (IsPellixRequest(request))
        {
            http.maxResponseBytes = MAX_ANSWER_BYTES;
        }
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
}
