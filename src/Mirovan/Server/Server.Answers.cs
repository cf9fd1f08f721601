using System.Collections;
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.Utils;
using Mirovan.Server;
using HttpRequest = HTTP.Request;

namespace VLServer.Server;

public partial class Server
{
    /// <summary>
    /// The answer of one entry: status codes that pause, redirect or retry; then the envelope,
    /// decoded on two worker threads one after the other within one budget of the answer's size
    /// (<see cref="AnswerDecodeBudget"/>); then the callers' callbacks.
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
        JsonDecodeBudget budget = AnswerDecodeBudget(text.Length);
        object? outer = null;
        yield return new WaitForThreadedTask(() => outer = JSON.JsonDecode(text, budget, out _));
        if (budget.Exceeded)
        {
            RefuseCostlyAnswer(request, item, response, text.Length, budget);
            yield break;
        }

        if (outer is not Hashtable outerTable)
        {
            ReportUnreadable(request, UNDECODABLE_ANSWER_MESSAGE);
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
        yield return new WaitForThreadedTask(() => inner = innerText == null ? null : JSON.JsonDecode(innerText, budget, out _));
        if (budget.Exceeded)
        {
            RefuseCostlyAnswer(request, item, response, text.Length, budget);
            yield break;
        }

        if (inner is not Hashtable innerTable || !innerTable.ContainsKey("status") || !innerTable.ContainsKey("resources"))
        {
            Log.Warning("The answer to " + item.request.method + " " + item.request.endpoint + " has no decodable result");
            ReportUnreadable(request, UNDECODABLE_ANSWER_MESSAGE);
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

    /// <summary>Tells the listeners that the answer to the request could not be read, and why.</summary>
    private static void ReportUnreadable(HttpRequest request, string reason)
    {
        if (request.webRequest is { } sent)
        {
            ServerEvents.SendUnreadableAnswerEvent(sent, reason);
        }
    }

    /// <summary>
    /// Refuses an answer whose decoding went past its budget: nothing of it is kept, it is reported as unreadable,
    /// and the entry fails (or stays queued) as for an answer that cannot be read.
    /// </summary>
    private void RefuseCostlyAnswer(HttpRequest request, QueueItem item, HTTP.Response response, int characters, JsonDecodeBudget budget)
    {
        Log.Warning(string.Create(
            CultureInfo.InvariantCulture,
            $"The answer to {item.request.method} {item.request.endpoint} ({characters} characters) would take more than {budget.LimitBytes} bytes to decode ({ANSWER_DECODE_MULTIPLE} a character and {ANSWER_DECODE_ALLOWANCE_BYTES} besides); it is refused"));
        ReportUnreadable(request, COSTLY_ANSWER_MESSAGE);
        FailOrKeep(item, ErrorTable(response.status, COSTLY_ANSWER_MESSAGE));
    }

    private static Hashtable ErrorTable(int code, object? status) => new() { ["code"] = code, ["status"] = status };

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
