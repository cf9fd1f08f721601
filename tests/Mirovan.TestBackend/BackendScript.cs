using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

/// <summary>
/// A reaction a test asks for in place of the normal answer: any HTTP status and reason phrase, a raw or malformed
/// body, an inner error code, a delay, a dropped connection or no answer at all. A script applies
/// to the next <see cref="Times"/> requests that <see cref="Matches"/> accepts.
/// </summary>
public sealed class BackendScript
{
    /// <summary>Which requests the script applies to; null: every request.</summary>
    public Func<BackendRequest, bool>? Matches { get; init; }

    /// <summary>How many requests the script answers; 0 or less: every matching request, for as long as it is installed.</summary>
    public int Times { get; init; } = 1;

    /// <summary>Waits this long before answering (or dropping).</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>The HTTP status of the answer.</summary>
    public int HttpStatus { get; init; } = 200;

    /// <summary>The reason phrase of the answer's status line; null for the standard one.</summary>
    public string? ReasonPhrase { get; init; }

    /// <summary>The raw body to send; null answers as the backend normally would, under <see cref="HttpStatus"/>.</summary>
    public string? Body { get; init; }

    /// <summary>Closes the connection without any answer.</summary>
    public bool Drop { get; init; }

    /// <summary>Never answers; the request stays open until the client gives up.</summary>
    public bool Hang { get; init; }

    /// <summary>An HTTP status with an empty body.</summary>
    public static BackendScript Status(int httpStatus, Func<BackendRequest, bool>? matches = null, int times = 1) =>
        new() { HttpStatus = httpStatus, Body = "", Matches = matches, Times = times };

    /// <summary>The normal answer, sent with another HTTP status.</summary>
    public static BackendScript NormalAnswerWithStatus(int httpStatus, Func<BackendRequest, bool>? matches = null) =>
        new() { HttpStatus = httpStatus, Matches = matches };

    /// <summary>A raw body under status 200.</summary>
    public static BackendScript Raw(string body, Func<BackendRequest, bool>? matches = null, int httpStatus = 200) =>
        new() { Body = body, Matches = matches, HttpStatus = httpStatus };

    /// <summary>A body that is not JSON.</summary>
    public static BackendScript Malformed(Func<BackendRequest, bool>? matches = null) =>
        Raw("<html>not json", matches);

    /// <summary>An envelope whose inner text is not JSON.</summary>
    public static BackendScript MalformedInner(Func<BackendRequest, bool>? matches = null) =>
        Raw(ProtocolText.Envelope("{\"status\": {\"code\": 200"), matches);

    /// <summary>The error path of the envelope: {"status": code, "message": text}.</summary>
    public static BackendScript OuterError(int status, string message, Func<BackendRequest, bool>? matches = null) =>
        Raw(ProtocolText.OuterError(status, message), matches);

    /// <summary>A success-path envelope whose inner status is the given code (null leaves "code" out).</summary>
    public static BackendScript InnerStatus(int? code, string message, JsonObject? resources = null, Func<BackendRequest, bool>? matches = null)
    {
        var status = new JsonObject { ["message"] = message };
        if (code.HasValue)
        {
            status["code"] = code.Value;
        }

        var inner = new JsonObject { ["status"] = status, ["resources"] = resources ?? new JsonObject() };
        return Raw(ProtocolText.Envelope(inner.ToJsonString()), matches);
    }

    /// <summary>Closes the connection without answering.</summary>
    public static BackendScript DropConnection(Func<BackendRequest, bool>? matches = null, int times = 1) =>
        new() { Drop = true, Matches = matches, Times = times };

    /// <summary>Keeps the connection open without answering.</summary>
    public static BackendScript NoAnswer(Func<BackendRequest, bool>? matches = null) =>
        new() { Hang = true, Matches = matches };

    /// <summary>The normal answer after a delay.</summary>
    public static BackendScript Delayed(TimeSpan delay, Func<BackendRequest, bool>? matches = null) =>
        new() { Delay = delay, Matches = matches };

    /// <summary>Requests to one endpoint (and, when given, one method).</summary>
    public static Func<BackendRequest, bool> ForEndpoint(string endpoint, string? method = null) =>
        r => r.Endpoint == endpoint && (method is null || r.Method == method);
}
