using System.Text;

namespace Mirovan.Engine.Device;

/// <summary>
/// How a request ended. A transfer that got no answer has status 0 and an error text; an HTTP
/// error status (400 and up) keeps its body and has the error text "HTTP/1.1 code reason".
/// </summary>
public sealed class HttpResponseRecord
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    public HttpResponseRecord(
        HttpRequestRecord request,
        int statusCode,
        string? error,
        byte[]? body,
        IReadOnlyDictionary<string, string>? headers)
    {
        ArgumentNullException.ThrowIfNull(request);
        Request = request;
        StatusCode = statusCode;
        Error = error;
        Body = body ?? [];
        Headers = headers ?? NoHeaders;
    }

    public HttpRequestRecord Request { get; }

    /// <summary>The HTTP status code; 0 when no answer arrived.</summary>
    public int StatusCode { get; }

    /// <summary>The error text; null when the request succeeded.</summary>
    public string? Error { get; }

    /// <summary>The downloaded body; empty when none arrived.</summary>
    public byte[] Body { get; }

    /// <summary>The response headers by name (case-insensitive); repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    public bool IsSuccess => Error is null;

    public override string ToString() => $"{Request} -> {StatusCode}{(Error is null ? "" : " " + Error)}";
}
