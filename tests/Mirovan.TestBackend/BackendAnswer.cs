using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

/// <summary>What an endpoint answers: the inner status and the resources.</summary>
public sealed class BackendAnswer
{
    public int Code { get; init; } = 200;

    public string Message { get; init; } = "OK";

    /// <summary>{"hits", "order", "helper_objects", "creation_key", "extra_data"}.</summary>
    public JsonObject Resources { get; init; } = new();

    /// <summary>An answer with these documents as hits (in this order) and helpers (by key).</summary>
    public static BackendAnswer Documents(IEnumerable<JsonObject> hits, IEnumerable<KeyValuePair<string, JsonObject>>? helpers = null, int code = 200)
    {
        var hitTable = new JsonObject();
        var order = new JsonArray();
        foreach (JsonObject hit in hits)
        {
            string id = (string?)hit["object_id"] ?? throw new ArgumentException("A hit needs an \"object_id\".", nameof(hits));
            hitTable[id] = hit.DeepClone();
            order.Add(id);
        }

        var helperTable = new JsonObject();
        foreach (KeyValuePair<string, JsonObject> helper in helpers ?? [])
        {
            helperTable[helper.Key] = helper.Value.DeepClone();
        }

        return new BackendAnswer
        {
            Code = code,
            Resources = new JsonObject { ["hits"] = hitTable, ["order"] = order, ["helper_objects"] = helperTable },
        };
    }

    public static BackendAnswer Error(int code, string message) => new() { Code = code, Message = message };
}
