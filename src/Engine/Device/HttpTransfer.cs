namespace Mirovan.Engine.Device;

/// <summary>
/// A request under way that the main thread can watch: the response headers and the count of body bytes as
/// they arrive over the network, a progress fraction against the announced length, and an abort. It is done
/// once its completion has been delivered in a frame (or once it was aborted), and then holds the response.
/// An abort also cancels the transfer on the network at once, whether it waits for the headers or for body
/// bytes, so it stops counting as under way whatever the server does.
/// Scripted answers arrive whole, so their headers and bytes show only when they are done.
/// </summary>
public sealed class HttpTransfer
{
    public const string AbortedError = "Request aborted";

    private IReadOnlyDictionary<string, string>? m_headers;
    private long m_contentLength = -1;
    private long m_receivedBytes;
    // Never disposed: it has no timer, and the transfer's thread may still be linking to its token.
    private readonly CancellationTokenSource m_abort = new();

    internal HttpTransfer(HttpRequestRecord request)
    {
        Request = request;
    }

    public HttpRequestRecord Request { get; }

    /// <summary>The response once done: the answer, or a status 0 failure with <see cref="AbortedError"/> after an abort.</summary>
    public HttpResponseRecord? Response { get; private set; }

    public bool isDone => Response is not null;

    /// <summary>Body bytes received so far; the whole body once done.</summary>
    public ulong downloadedBytes => Response is { } response ? (ulong)response.Body.Length : (ulong)Interlocked.Read(ref m_receivedBytes);

    /// <summary>1 once done; before, the received share of the announced length, or 0 while no length is announced.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone)
            {
                return 1f;
            }

            long length = Interlocked.Read(ref m_contentLength);
            return length > 0 ? System.Math.Min(1f, (float)((double)Interlocked.Read(ref m_receivedBytes) / length)) : 0f;
        }
    }

    /// <summary>Cancelled by <see cref="Abort"/>; the transfer's sending and reading wait on it.</summary>
    internal CancellationToken AbortToken => m_abort.Token;

    /// <summary>A response header by name (case-insensitive), or none while the headers have not arrived.</summary>
    public string? GetResponseHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        IReadOnlyDictionary<string, string>? headers = Response?.Headers ?? Volatile.Read(ref m_headers);
        return headers != null && headers.TryGetValue(name, out string? value) ? value : null;
    }

    /// <summary>
    /// Stops the transfer: it is done at once with <see cref="AbortedError"/> and its network transfer is cancelled;
    /// a done transfer stays as it is.
    /// </summary>
    public void Abort()
    {
        if (isDone)
        {
            return;
        }

        Response = new HttpResponseRecord(Request, 0, AbortedError, null, null);
        m_abort.Cancel();
    }

    /// <summary>The headers arrived (on the transfer's thread).</summary>
    internal void OnHeaders(IReadOnlyDictionary<string, string> headers, long? contentLength)
    {
        Interlocked.Exchange(ref m_contentLength, contentLength ?? -1);
        Volatile.Write(ref m_headers, headers);
    }

    /// <summary>The body has reached this many bytes (on the transfer's thread).</summary>
    internal void OnBytes(long received) => Interlocked.Exchange(ref m_receivedBytes, received);

    /// <summary>The completion, delivered on the main thread; ignored after an abort.</summary>
    internal void Complete(HttpResponseRecord response) => Response ??= response;
}
