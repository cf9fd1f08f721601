namespace Mirovan.Engine.Device;

/// <summary>
/// One HTTP request: method, full URL (query included), headers (one value a name; setting a
/// name again replaces its value), an optional body and a time-out. A record is sent once.
/// </summary>
public sealed class HttpRequestRecord
{
    public HttpRequestRecord()
    {
    }

    public HttpRequestRecord(string method, string url, byte[]? body = null)
    {
        Method = method;
        Url = url;
        Body = body;
    }

    public string Method { get; set; } = "GET";

    public string Url { get; set; } = "";

    /// <summary>Header values by name; names compare without regard to case.</summary>
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The body bytes; null sends no body.</summary>
    public byte[]? Body { get; set; }

    /// <summary>Seconds before the request fails as timed out; 0 or less takes the service's default.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>
    /// Bytes the answer's body may have; a longer one is cut off and fails the request. 0 or less takes the
    /// service's default limit (<see cref="HttpService.DefaultMaxResponseBytes"/>).
    /// </summary>
    public long MaxResponseBytes { get; set; }

    public HttpRequestRecord SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Headers[name.Trim()] = value?.Trim() ?? "";
        return this;
    }

    /// <summary>"GET https://host/path?query", without a user name or password of the URL, as log lines show it.</summary>
    public override string ToString() => $"{Method} {HttpService.WithoutUserInfo(Url)}";
}
