using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

/// <summary>A player the backend registered: its id, its signing key and its document fields.</summary>
public sealed class BackendPlayer
{
    public required string PlayerId { get; init; }

    /// <summary>The per-player key that signs every later request of the player.</summary>
    public required string CreationKey { get; init; }

    public required string InstallId { get; init; }

    public string? Locale { get; set; }

    public string? VendorId { get; set; }

    /// <summary>The "client_ab_groups" member of the registration, as JSON text; null when it had none.</summary>
    public string? ClientAbGroups { get; set; }

    public long CreatedOn { get; init; }

    public long UpdatedOn { get; set; }

    /// <summary>Document fields beyond the header ("country", "push_notification_token", "advertising_id", ...).</summary>
    public JsonObject Fields { get; } = new();

    /// <summary>The player's consent answers by consent id, each {"consent_id", "status", "device_time"}; the latest upload wins.</summary>
    public Dictionary<string, JsonObject> Consents { get; } = new(StringComparer.Ordinal);

    /// <summary>The "gdpr_consent_record" helper document of the player's answers.</summary>
    public JsonObject ToConsentRecord()
    {
        var consents = new JsonArray();
        foreach (JsonObject consent in Consents.Values)
        {
            consents.Add(consent.DeepClone());
        }

        return new JsonObject
        {
            ["object_id"] = "gdpr_consent_record_" + PlayerId,
            ["object_type"] = "gdpr_consent_record",
            ["created_on"] = CreatedOn,
            ["updated_on"] = UpdatedOn,
            ["deleted_on"] = 0,
            ["consents"] = consents,
        };
    }

    /// <summary>The "player" document as the backend sends it.</summary>
    public JsonObject ToDocument()
    {
        var document = new JsonObject
        {
            ["object_id"] = PlayerId,
            ["object_type"] = "player",
            ["created_on"] = CreatedOn,
            ["updated_on"] = UpdatedOn,
            ["deleted_on"] = 0,
            ["player_type"] = "regular_player",
            ["status"] = "active",
        };
        foreach (KeyValuePair<string, JsonNode?> field in Fields)
        {
            document[field.Key] = field.Value?.DeepClone();
        }

        return document;
    }
}
