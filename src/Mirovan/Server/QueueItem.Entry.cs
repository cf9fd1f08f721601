using System.Collections;
using Mirovan.Engine.Core;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>
/// One entry of the request queue: the descriptor, its URL and queue key, its state and the
/// callbacks of every caller that asked for the same key.
/// </summary>
public partial class QueueItem
{
    /// <summary>Device epoch ms when the entry was made.</summary>
    public long creationTimeStamp;

    public QueueStatus status = QueueStatus.NEW_REQUEST;

    /// <summary>The request URL; at sending it also receives the query text.</summary>
    public string uri = "";

    public Request request = new();

    /// <summary>A document to drop from the cache when the answer arrives.</summary>
    public ServerObjectDocument? dependantObject;

    /// <summary>Seconds before the entry fails with a time-out; 0 or less: none.</summary>
    public float responseTimeout;

    /// <summary>Age in ms below which a cached answer counts as fresh.</summary>
    public long cacheTimeout;

    public bool sessionAvailable;
    public int timeoutRetryCount;
    public bool showPopupForErrors;

    /// <summary>The queue key, also the key of the answer in the response cache.</summary>
    public string cacheKey = "";

    public Hashtable options = new();
    public bool ditchRequestIfCanceled;

    /// <summary>How often the entry was put back for sending.</summary>
    public int numRetries;

    public List<QueueCallbacks> callbacks = [];

    /// <summary>The running time-out routine, if any.</summary>
    public Routine? timeoutCoroutine;

    /// <summary>Retries in a row that the server or the connection forced; each waits longer before it is sent.</summary>
    internal int m_forcedRetries;

    /// <summary>Real time (seconds since start-up) before which a retried entry is not sent again.</summary>
    internal double m_notBefore;

    /// <summary>True while the entry waits to be sent: new, to be repeated, or to be refreshed.</summary>
    public bool IsWaiting => status is QueueStatus.NEW_REQUEST or QueueStatus.REPEAT or QueueStatus.REFRESH;

    /// <summary>True once the entry has an outcome: finished, failed, timed out or cancelled.</summary>
    public bool IsSettled => status is QueueStatus.FINISHED or QueueStatus.ERROR or QueueStatus.TIMEOUT or QueueStatus.CANCELED;
}
