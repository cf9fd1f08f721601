using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

/// <summary>One request as the backend received and understood it.</summary>
public sealed class BackendRequest
{
    /// <summary>The order of arrival, from 1.</summary>
    public required int Number { get; init; }

    public required string Method { get; init; }

    /// <summary>The URL the request was made to, without its query text.</summary>
    public required string Url { get; init; }

    /// <summary>The query text without the leading "?"; empty when there is none.</summary>
    public required string Query { get; init; }

    /// <summary>The body as text; empty when there is none.</summary>
    public required string Body { get; init; }

    /// <summary>The content type of the body, or null.</summary>
    public string? ContentType { get; init; }

    /// <summary>The environment the URL names: "live", "test", or "" for a URL without one.</summary>
    public required string Environment { get; init; }

    /// <summary>The endpoint, for example "users" or "mirovan/levels".</summary>
    public required string Endpoint { get; init; }

    /// <summary>The object id path segment after the endpoint, or null.</summary>
    public string? ObjectId { get; init; }

    /// <summary>The action path segment after the object id, or null.</summary>
    public string? Action { get; init; }

    /// <summary>
    /// The authentication payload: the query members of a "GET", the members of the JSON body
    /// otherwise. Text values as they are, other JSON values as their JSON text.
    /// </summary>
    public required IReadOnlyDictionary<string, string> Payload { get; init; }

    /// <summary>The members of the query text (of any method), in order.</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> QueryMembers { get; init; }

    /// <summary>The JSON body when it is an object, else null.</summary>
    public JsonObject? BodyObject { get; init; }

    /// <summary>The "request_data" text exactly as sent, or null.</summary>
    public string? RequestDataText { get; init; }

    /// <summary>The decoded "request_data": {"args", "time", "uri"}, or null when it is missing or not an object.</summary>
    public JsonObject? RequestData { get; init; }

    /// <summary>The "args" object of "request_data", or null.</summary>
    public JsonObject? Args => RequestData?["args"] as JsonObject;

    /// <summary>The player the request names ("auth_player_id"), or null.</summary>
    public string? PlayerId { get; init; }

    /// <summary>True when the backend knew the player's creation key and so checked the signature.</summary>
    public bool SignatureChecked { get; init; }

    /// <summary>True when the signature was checked and matched.</summary>
    public bool SignatureValid { get; init; }

    /// <summary>Why the backend refused the request, or null when it was accepted.</summary>
    public string? Refusal { get; init; }

    public string? PayloadValue(string key) => Payload.TryGetValue(key, out string? value) ? value : null;

    public override string ToString() => $"#{Number} {Method} {Url}{(Query.Length > 0 ? "?" + Query : "")}";
}
