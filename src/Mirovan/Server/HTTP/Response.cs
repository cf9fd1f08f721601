using Mirovan.Engine.Device;

namespace HTTP;

/// <summary>The answer to one <see cref="Request"/>: body text, HTTP status and message.</summary>
public class Response
{
    public Request request;

    /// <summary>Header values by lower-case name; nothing fills them.</summary>
    public Dictionary<string, List<string>> headers = new(StringComparer.Ordinal);

    internal HttpResponseRecord? m_webResponse;

    public Response(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        this.request = request;
    }

    /// <summary>The downloaded body as UTF-8 text; empty when no body arrived.</summary>
    public string Text => m_webResponse is { Body.Length: > 0 } answer ? answer.Text : "";

    /// <summary>The transfer's error text, or "OK" when it reported none.</summary>
    public string message => m_webResponse?.Error ?? (m_webResponse is null ? "No answer" : "OK");

    /// <summary>The HTTP status code; 0 when no answer arrived.</summary>
    public int status => m_webResponse?.StatusCode ?? 0;

    public string GetHeader(string name) => HeaderMap.First(headers, name);

    public List<string> GetHeaders() => HeaderMap.All(headers);

    public List<string> GetHeaders(string name) => HeaderMap.Named(headers, name);
}
