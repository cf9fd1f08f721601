using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Mirovan.Engine.Device;

/// <summary>
/// The device's HTTP client. Requests go over one shared client (or to <see cref="Script"/>);
/// transfers run on worker threads and their completions wait in a queue until the frame loop
/// calls <see cref="DeliverCompletions"/>, which runs the callbacks on the main thread in
/// completion order. Every request ends in exactly one completion: a transfer without an answer
/// has status 0 and an error text, an HTTP error status keeps its body. Every answer has a size limit (the
/// request's own, else <see cref="DefaultMaxResponseBytes"/>): a longer one is cut off as it arrives and fails
/// with <see cref="TooLargeError"/>, so no body held in memory grows past its limit.
/// </summary>
public sealed class HttpService : IDisposable
{
    public const int DefaultTimeoutSecondsValue = 60;

    /// <summary>
    /// 16 MiB: the limit of an answer whose request sets none. The server client's protocol answers (settings, level
    /// list, campaigns, upload receipts: all below 100 KB) set a far lower limit of their own, and the downloads
    /// that may be larger (web resources, cross-promotion videos) set theirs. A server that sends more is cut off
    /// instead of filling the phone's memory.
    /// </summary>
    public const long DefaultMaxResponseBytesValue = 16L * 1024 * 1024;

    public const string TimeoutError = "Request timeout";
    public const string CannotResolveError = "Cannot resolve destination host";
    public const string CannotConnectError = "Cannot connect to destination host";
    public const string SslError = "Unable to complete SSL connection";
    public const string ReceiveError = "Failed to receive data";
    public const string MalformedUrlError = "Malformed URL";
    public const string TooLargeError = "Response exceeds the size limit";

    /// <summary>Bytes read from an answer's body at a time (and the step of a watched transfer's byte count).</summary>
    private const int ReadChunkBytes = 16 * 1024;

    private static readonly Lazy<HttpClient> s_sharedClient = new(CreateSharedClient, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly DeviceClock _clock;
    private readonly DeviceReachability _reachability;
    private readonly DeviceLog _log;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly ConcurrentQueue<Completion> _completed = new();
    private readonly Lock _gate = new();
    private readonly List<ScheduledCompletion> _scheduled = [];
    private readonly List<HttpRequestRecord> _sent = [];
    private readonly object _transfersIdle = new();
    private long _frame;
    private int _pending;
    private int _inFlight;
    private long _defaultMaxResponseBytes = DefaultMaxResponseBytesValue;
    private volatile bool _disposed;

    public HttpService(DeviceClock clock, DeviceReachability reachability, DeviceLog log)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(reachability);
        ArgumentNullException.ThrowIfNull(log);
        _clock = clock;
        _reachability = reachability;
        _log = log;
    }

    /// <summary>
    /// Answers requests in place of the network when set: the answer arrives after its delay;
    /// <see cref="HttpScriptedAnswer.UseNetwork"/> sends that request for real; null fails it
    /// as unable to connect.
    /// </summary>
    public Func<HttpRequestRecord, HttpScriptedAnswer?>? Script { get; set; }

    /// <summary>The time-out of requests that set none, in seconds; 0 or less waits without limit.</summary>
    public int DefaultTimeoutSeconds { get; set; } = DefaultTimeoutSecondsValue;

    /// <summary>
    /// The bytes an answer may have when its request sets no limit (<see cref="HttpRequestRecord.MaxResponseBytes"/>
    /// 0 or less); <see cref="DefaultMaxResponseBytesValue"/> unless set. A body is one array, so no limit goes past
    /// <see cref="Array.MaxLength"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is 0 or less, or more than <see cref="Array.MaxLength"/>.</exception>
    public long DefaultMaxResponseBytes
    {
        get => Interlocked.Read(ref _defaultMaxResponseBytes);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, Array.MaxLength);
            Interlocked.Exchange(ref _defaultMaxResponseBytes, value);
        }
    }

    /// <summary>Requests sent whose callback has not run yet.</summary>
    public int PendingCount => Volatile.Read(ref _pending);

    /// <summary>Network transfers that have finished and wait for the next <see cref="DeliverCompletions"/>.</summary>
    public int WaitingForDeliveryCount => _completed.Count;

    /// <summary>Network transfers under way: sent and not yet answered, failed or timed out.</summary>
    public int TransfersInFlight => Volatile.Read(ref _inFlight);

    /// <summary>
    /// Raised on the delivering thread for every completed request (answered, failed or timed out), just
    /// before its callback runs; a program counts its traffic with it.
    /// </summary>
    public event Action<HttpResponseRecord>? Delivered;

    /// <summary>Every request sent, in order.</summary>
    public IReadOnlyList<HttpRequestRecord> SentRequests
    {
        get
        {
            lock (_gate)
            {
                return [.. _sent];
            }
        }
    }

    public void Send(HttpRequestRecord request, Action<HttpResponseRecord> onComplete)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onComplete);
        Send(request, null, onComplete);
    }

    /// <summary>
    /// Sends a request whose progress the caller watches frame by frame (headers, bytes so far, an abort)
    /// instead of waiting for a callback; it completes in a frame's delivery as every request does.
    /// </summary>
    public HttpTransfer Begin(HttpRequestRecord request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var transfer = new HttpTransfer(request);
        Send(request, transfer, transfer.Complete);
        return transfer;
    }

    private void Send(HttpRequestRecord request, HttpTransfer? transfer, Action<HttpResponseRecord> onComplete)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_gate)
        {
            _sent.Add(request);
        }

        Interlocked.Increment(ref _pending);
        if (!_reachability.IsReachable)
        {
            Complete(Failed(request, CannotResolveError), onComplete);
            return;
        }

        Func<HttpRequestRecord, HttpScriptedAnswer?>? script = Script;
        if (script is not null)
        {
            HttpScriptedAnswer? answer;
            try
            {
                answer = script(request);
            }
            catch (Exception e)
            {
                _log.Error($"HTTP: the scripted answer to {request} threw: {e}");
                Complete(Failed(request, CannotConnectError), onComplete);
                return;
            }

            if (answer is null)
            {
                _log.Warning($"HTTP: no scripted answer to {request}");
                Complete(Failed(request, CannotConnectError), onComplete);
                return;
            }

            if (!ReferenceEquals(answer, HttpScriptedAnswer.UseNetwork))
            {
                Schedule(request, answer, onComplete);
                return;
            }
        }

        StartTransfer(request, transfer, onComplete);
    }

    /// <summary>Downloads bytes (an image, a file) by GET over the same client.</summary>
    public void Download(string url, int timeoutSeconds, Action<HttpResponseRecord> onComplete) =>
        Send(new HttpRequestRecord("GET", url) { TimeoutSeconds = timeoutSeconds }, onComplete);

    /// <summary>Runs the callbacks of every request that has completed, oldest completion first.</summary>
    public void DeliverCompletions()
    {
        lock (_gate)
        {
            _frame++;
            DateTime now = _clock.UtcNow;
            if (AnyDue(_frame, now))
            {
                QueueDue(_frame, now);
            }
        }

        for (int count = _completed.Count; count > 0 && _completed.TryDequeue(out Completion? completion); count--)
        {
            Interlocked.Decrement(ref _pending);
            try
            {
                Delivered?.Invoke(completion.Response);
                completion.Callback(completion.Response);
            }
            catch (Exception e)
            {
                _log.Error($"HTTP: the completion callback of {completion.Response.Request} threw: {e}");
            }
        }
    }

    /// <summary>Moves the scripted answers that are due to the delivery queue, earliest first.</summary>
    private void QueueDue(long frame, DateTime now)
    {
        ScheduledCompletion[] due = [.. _scheduled.Where(t => t.DueFrame <= frame && t.DueAt <= now).OrderBy(t => t.DueAt)];
        foreach (ScheduledCompletion transfer in due)
        {
            _scheduled.Remove(transfer);
            _completed.Enqueue(transfer.Completion);
        }
    }

    /// <summary>Whether a scripted answer is due (checked first, so that a frame with none allocates nothing).</summary>
    private bool AnyDue(long frame, DateTime now)
    {
        foreach (ScheduledCompletion transfer in _scheduled)
        {
            if (transfer.DueFrame <= frame && transfer.DueAt <= now)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Blocks until no network transfer is under way or <paramref name="budget"/> has passed, as an
    /// application going away lets its last transfers finish; answers true when none is under way.
    /// Callbacks still wait for <see cref="DeliverCompletions"/>; scripted answers are not waited for.
    /// </summary>
    public bool WaitForTransfers(TimeSpan budget)
    {
        long deadline = Environment.TickCount64 + (long)System.Math.Max(0, budget.TotalMilliseconds);
        lock (_transfersIdle)
        {
            while (Volatile.Read(ref _inFlight) > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(_transfersIdle, (int)System.Math.Min(left, int.MaxValue));
            }
        }

        return true;
    }

    /// <summary>
    /// Percent-encodes a query value: the UTF-8 bytes, a space as "+", control and non-ASCII
    /// bytes and the characters &amp; ; : &lt; &gt; = ? ' / \ ! # % + $ , { } | ^ [ ] @ " ` as
    /// "%" and two lower-case hexadecimal digits.
    /// </summary>
    public static string EscapeURL(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        const string reserved = "&;:<>=?'/\\!#%+$,{}|^[]@\"`";
        var escaped = new StringBuilder(text.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (b == (byte)' ')
            {
                escaped.Append('+');
            }
            else if (b < 0x20 || b > 0x7E || reserved.Contains((char)b, StringComparison.Ordinal))
            {
                escaped.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append((char)b);
            }
        }

        return escaped.ToString();
    }

    /// <summary>
    /// The URL without the user name and password before its host ("http://user:secret@host/x" gives
    /// "http://host/x"), otherwise exactly as it is: what a request line and its Host header carry, since the
    /// client sends no credentials of a URL. A text that is no "scheme://" address stays as it is.
    /// </summary>
    public static string WithoutUserInfo(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        int scheme = url.IndexOf("://", StringComparison.Ordinal);
        if (scheme <= 0)
        {
            return url;
        }

        int start = scheme + 3;
        int end = url.AsSpan(start).IndexOfAny('/', '?', '#');
        int at = url.AsSpan(start, end < 0 ? url.Length - start : end).LastIndexOf('@');
        return at < 0 ? url : string.Concat(url.AsSpan(0, start), url.AsSpan(start + at + 1));
    }

    /// <summary>Stops: transfers in flight are abandoned and their callbacks never run.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _shutdown.Cancel();
        _shutdown.Dispose();
    }

    /// <summary>Completes a request that never reaches the network at the next delivery, in send order.</summary>
    private void Complete(HttpResponseRecord response, Action<HttpResponseRecord> onComplete)
    {
        DateTime now = _clock.UtcNow;
        lock (_gate)
        {
            _scheduled.Add(new ScheduledCompletion(new Completion(response, onComplete), _frame + 1, now));
        }
    }

    private double TimeoutSecondsOf(HttpRequestRecord request) =>
        request.TimeoutSeconds > 0 ? request.TimeoutSeconds : System.Math.Max(0, DefaultTimeoutSeconds);

    private void Schedule(HttpRequestRecord request, HttpScriptedAnswer answer, Action<HttpResponseRecord> onComplete)
    {
        double timeout = TimeoutSecondsOf(request);
        double delay = double.IsNaN(answer.DelaySeconds) || answer.DelaySeconds < 0 ? 0 : answer.DelaySeconds;
        bool timesOut = timeout > 0 && delay > timeout;
        double wait = timesOut ? timeout : delay;
        DateTime sentAt = _clock.UtcNow;
        DateTime dueAt = wait >= (DateTime.MaxValue - sentAt).TotalSeconds ? DateTime.MaxValue : sentAt.AddSeconds(wait);
        HttpResponseRecord response = timesOut
            ? Failed(request, TimeoutError)
            : answer.Body?.Length > MaxResponseBytesOf(request)
            ? Failed(request, TooLargeError)
            : new HttpResponseRecord(
                request,
                answer.StatusCode,
                answer.Error ?? StatusError(answer.StatusCode, reasonPhrase: null),
                answer.Body,
                answer.Headers);
        lock (_gate)
        {
            long dueFrame = _frame + 1 + (timesOut ? 0 : System.Math.Max(0, answer.DelayFrames));
            _scheduled.Add(new ScheduledCompletion(new Completion(response, onComplete), dueFrame, dueAt));
        }
    }

    private void StartTransfer(HttpRequestRecord request, HttpTransfer? transfer, Action<HttpResponseRecord> onComplete)
    {
        HttpRequestMessage message;
        try
        {
            message = BuildMessage(request);
        }
        catch (Exception e) when (e is UriFormatException or FormatException or ArgumentException)
        {
            _log.Warning($"HTTP: {request} cannot be sent: {e.Message}");
            Complete(Failed(request, MalformedUrlError), onComplete);
            return;
        }

        var limits = new TransferLimits(TimeoutSecondsOf(request), MaxResponseBytesOf(request));
        CancellationToken shutdown = _shutdown.Token;
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(() => TransferAndCountAsync(request, transfer, message, limits, shutdown, onComplete), CancellationToken.None);
    }

    /// <summary>The transfer, counted in flight until its completion is queued (or it is abandoned at shutdown).</summary>
    private async Task TransferAndCountAsync(
        HttpRequestRecord request,
        HttpTransfer? transfer,
        HttpRequestMessage message,
        TransferLimits limits,
        CancellationToken shutdown,
        Action<HttpResponseRecord> onComplete)
    {
        try
        {
            await TransferAsync(request, transfer, message, limits, shutdown, onComplete).ConfigureAwait(false);
        }
        finally
        {
            if (Interlocked.Decrement(ref _inFlight) == 0)
            {
                lock (_transfersIdle)
                {
                    Monitor.PulseAll(_transfersIdle);
                }
            }
        }
    }

    private async Task TransferAsync(
        HttpRequestRecord request,
        HttpTransfer? transfer,
        HttpRequestMessage message,
        TransferLimits limits,
        CancellationToken shutdown,
        Action<HttpResponseRecord> onComplete)
    {
        HttpResponseRecord response;
        CancellationToken aborted = transfer?.AbortToken ?? CancellationToken.None;
        using (message)
        using (var cancel = CancellationTokenSource.CreateLinkedTokenSource(shutdown, aborted))
        {
            if (limits.TimeoutSeconds > 0)
            {
                cancel.CancelAfter(TimeSpan.FromSeconds(limits.TimeoutSeconds));
            }

            try
            {
                using HttpResponseMessage answer = await s_sharedClient.Value
                    .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token)
                    .ConfigureAwait(false);
                transfer?.OnHeaders(HeadersOf(answer), answer.Content.Headers.ContentLength);
                byte[]? body = await ReadBodyAsync(transfer, answer, limits.MaxResponseBytes, cancel.Token).ConfigureAwait(false);
                int status = (int)answer.StatusCode;
                response = body is null
                    ? Failed(request, TooLargeError)
                    : new HttpResponseRecord(request, status, StatusError(status, answer.ReasonPhrase), body, HeadersOf(answer));
            }
            catch (OperationCanceledException) when (shutdown.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (aborted.IsCancellationRequested && e is OperationCanceledException or HttpRequestException or IOException)
            {
                // The transfer's own response says so already; this completion only ends its count in flight.
                response = Failed(request, HttpTransfer.AbortedError);
            }
            catch (OperationCanceledException)
            {
                response = Failed(request, TimeoutError);
            }
            catch (HttpRequestException e)
            {
                response = Failed(request, TransferError(e));
            }
            catch (IOException)
            {
                response = Failed(request, ReceiveError);
            }
            catch (Exception e)
            {
                _log.Error($"HTTP: {request} failed unexpectedly: {e}");
                response = Failed(request, CannotConnectError);
            }
        }

        _completed.Enqueue(new Completion(response, onComplete));
    }

    /// <summary>The request's own size limit, else the service's; never past what one array holds.</summary>
    private long MaxResponseBytesOf(HttpRequestRecord request) =>
        System.Math.Min(request.MaxResponseBytes > 0 ? request.MaxResponseBytes : DefaultMaxResponseBytes, Array.MaxLength);

    /// <summary>
    /// The body, or null when it is longer than <paramref name="maxBytes"/>: refused before reading when its announced
    /// length is longer, otherwise read in pieces and cut off at the first byte past the limit (an answer without a
    /// length, chunked, is only known to be too long that way). The bytes are counted for a watched transfer.
    /// </summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpTransfer? transfer, HttpResponseMessage answer, long maxBytes, CancellationToken cancel)
    {
        long? announced = answer.Content.Headers.ContentLength;
        if (announced > maxBytes)
        {
            return null;
        }

        using Stream source = await answer.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);

        // An announced length within the limit is taken at its word, so the body fills one array of that size;
        // without one the buffer grows with the bytes as they come. Either way a read asks for no more than one
        // byte past the limit, and that byte fails the answer before it is kept.
        using var body = new MemoryStream((int)(announced ?? 0));
        byte[] chunk = new byte[ReadChunkBytes];
        while (true)
        {
            int wanted = (int)System.Math.Min(chunk.Length, maxBytes + 1 - body.Length);
            int read = await source.ReadAsync(chunk.AsMemory(0, wanted), cancel).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            if (body.Length + read > maxBytes)
            {
                return null;
            }

            body.Write(chunk, 0, read);
            transfer?.OnBytes(body.Length);
        }

        return body.Length == body.Capacity ? body.GetBuffer() : body.ToArray();
    }

    private HttpRequestMessage BuildMessage(HttpRequestRecord request)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new UriFormatException($"\"{WithoutUserInfo(request.Url)}\" is not an http or https address");
        }

        var method = new HttpMethod(request.Method);
        var message = new HttpRequestMessage(method, uri);
        if (request.Body is not null)
        {
            message.Content = new ByteArrayContent(request.Body);
        }

        foreach ((string name, string value) in request.Headers)
        {
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
                || message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }

            if (message.Content is null && method != HttpMethod.Get && method != HttpMethod.Head)
            {
                message.Content = new ByteArrayContent([]);
            }

            if (message.Content is null || !message.Content.Headers.TryAddWithoutValidation(name, value))
            {
                _log.Warning($"HTTP: the header \"{name}\" of {request} was not sent");
            }
        }

        return message;
    }

    private static HttpResponseRecord Failed(HttpRequestRecord request, string error) =>
        new(request, 0, error, null, null);

    private static string? StatusError(int status, string? reasonPhrase)
    {
        if (status < 400)
        {
            return null;
        }

        string? reason = reasonPhrase;
        if (string.IsNullOrEmpty(reason) && status <= 999)
        {
            using var standard = new HttpResponseMessage((HttpStatusCode)status);
            reason = standard.ReasonPhrase;
        }

        return string.IsNullOrEmpty(reason) ? $"HTTP/1.1 {status}" : $"HTTP/1.1 {status} {reason}";
    }

    private static string TransferError(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => CannotResolveError,
        HttpRequestError.SecureConnectionError => SslError,
        HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse => ReceiveError,
        _ => CannotConnectError,
    };

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage answer)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, IEnumerable<string>> header in answer.Headers.Concat(answer.Content.Headers))
        {
            string joined = string.Join(", ", header.Value);
            headers[header.Key] = headers.TryGetValue(header.Key, out string? earlier) ? earlier + ", " + joined : joined;
        }

        return headers;
    }

    private static HttpClient CreateSharedClient()
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };

        // Bodies are read through their stream against each request's own limit, never through the client's
        // buffer; should an answer ever be buffered, the client's limit stops it at the default limit too.
        return new HttpClient(handler, disposeHandler: true)
        {
            Timeout = TimeSpan.FromMinutes(10),
            MaxResponseContentBufferSize = DefaultMaxResponseBytesValue,
        };
    }

    /// <summary>How long a transfer may take (seconds, 0 or less without limit) and how many body bytes it may bring.</summary>
    private readonly record struct TransferLimits(double TimeoutSeconds, long MaxResponseBytes);

    private sealed record Completion(HttpResponseRecord Response, Action<HttpResponseRecord> Callback);

    private sealed record ScheduledCompletion(Completion Completion, long DueFrame, DateTime DueAt);
}
