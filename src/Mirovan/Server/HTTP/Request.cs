using System.Collections;
using System.Text;
using Mirovan.Engine.Device;

namespace HTTP;

/// <summary>
/// One HTTP request of the server client: method, full URL, optional body and headers. It is sent
/// once; its completion callback always runs on the main thread, from the per-frame update of
/// <see cref="ResponseCallbackDispatcher"/>.
/// </summary>
public class Request
{
    /// <summary>Seconds a transfer may take before it ends with status 0 and a time-out message.</summary>
    public const int TRANSPORT_TIMEOUT_SECONDS = 60;

    protected byte[]? m_bodyRaw;
    protected ResponseAsyncHandler? m_responseHandler;

    /// <summary>The engine's web request, created by <see cref="Send"/>.</summary>
    public HttpRequestRecord? webRequest;

    public string method = "GET";
    public string uri;

    /// <summary>Created by <see cref="Send"/>.</summary>
    public Response? response;

    public bool useCache;

    /// <summary>Header values by lower-case name.</summary>
    public Dictionary<string, List<string>> headers;

    public Action<Request>? completedCallback;

    /// <summary>Seconds before a transfer that gets no answer ends with status 0; 0 or less waits without limit.</summary>
    public int timeoutSeconds = TRANSPORT_TIMEOUT_SECONDS;

    /// <summary>
    /// Bytes the answer's body may have; a longer one is cut off and the transfer ends with status 0 and the size
    /// limit's message. 0 or less takes the device's default limit.
    /// </summary>
    public long maxResponseBytes;

    public Request(string method, string uri)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(uri);
        this.method = method;
        this.uri = uri;
        headers = new Dictionary<string, List<string>>(StringComparer.Ordinal);
    }

    public Request(string method, string uri, bool useCache)
        : this(method, uri)
    {
        this.useCache = useCache;
    }

    /// <summary>A request whose body is the JSON text of <paramref name="data"/>.</summary>
    public Request(string method, string uri, Hashtable data)
        : this(method, uri, JSON.JsonEncode(data) ?? "null")
    {
    }

    /// <summary>A request whose body is the text <paramref name="data"/>, sent as JSON.</summary>
    public Request(string method, string uri, string data)
        : this(method, uri)
    {
        ArgumentNullException.ThrowIfNull(data);
        m_bodyRaw = Encoding.UTF8.GetBytes(data);
        SetHeader("Content-Type", "application/json");
    }

    /// <summary>The body bytes; null for a request without a body.</summary>
    public byte[]? BodyRaw => m_bodyRaw;

    public void AddHeader(string name, string value)
    {
        GetHeaders(name).Add(value.Trim());
    }

    public void SetHeader(string name, string value)
    {
        List<string> values = GetHeaders(name);
        values.Clear();
        values.Add(value.Trim());
    }

    public string GetHeader(string name) => HeaderMap.First(headers, name);

    public List<string> GetHeaders() => HeaderMap.All(headers);

    public List<string> GetHeaders(string name) => HeaderMap.Named(headers, name);

    /// <summary>Sends the request; <paramref name="callback"/> receives it on the main thread once it has completed.</summary>
    public virtual void Send(Action<Request> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        completedCallback = callback;
        webRequest = new HttpRequestRecord(method, uri, m_bodyRaw) { TimeoutSeconds = timeoutSeconds, MaxResponseBytes = maxResponseBytes };
        foreach (KeyValuePair<string, List<string>> header in headers)
        {
            foreach (string value in header.Value)
            {
                webRequest.SetHeader(header.Key, value);
            }
        }

        response = new Response(this);
        m_responseHandler = new ResponseAsyncHandler();
        m_responseHandler.Send(this, ResponseCallbackDispatcher.Enqueue);
    }
}
