using System.Text;

namespace Mirovan.Engine.Device;

/// <summary>
/// A test's answer to one request in place of the network: a status, body and headers (or a
/// transfer failure), delivered after a number of frames and/or seconds of the device clock.
/// </summary>
public sealed class HttpScriptedAnswer
{
    /// <summary>Sends the request over the real network instead.</summary>
    public static HttpScriptedAnswer UseNetwork { get; } = new();

    public int StatusCode { get; init; } = 200;

    public byte[] Body { get; init; } = [];

    public IReadOnlyDictionary<string, string>? Headers { get; init; }

    /// <summary>The error text; null gives none for statuses below 400 and "HTTP/1.1 code reason" from 400.</summary>
    public string? Error { get; init; }

    /// <summary>Frames (calls of the delivery) to wait; 0 delivers at the next one.</summary>
    public int DelayFrames { get; init; }

    /// <summary>Seconds of the device clock to wait; infinity never answers (the request times out).</summary>
    public double DelaySeconds { get; init; }

    public static HttpScriptedAnswer Text(int statusCode, string text) =>
        new() { StatusCode = statusCode, Body = Encoding.UTF8.GetBytes(text) };

    public static HttpScriptedAnswer Bytes(int statusCode, byte[] body) =>
        new() { StatusCode = statusCode, Body = body };

    /// <summary>A transfer that fails before any answer: status 0 and the error text.</summary>
    public static HttpScriptedAnswer Failure(string error) => new() { StatusCode = 0, Error = error };

    /// <summary>No answer at all: the request ends by its time-out.</summary>
    public static HttpScriptedAnswer NoAnswer() => new() { DelaySeconds = double.PositiveInfinity };

    public HttpScriptedAnswer After(int frames = 0, double seconds = 0) => new()
    {
        StatusCode = StatusCode,
        Body = Body,
        Headers = Headers,
        Error = Error,
        DelayFrames = frames,
        DelaySeconds = seconds,
    };
}
