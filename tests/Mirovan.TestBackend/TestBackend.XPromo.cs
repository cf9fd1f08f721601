using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

/// <summary>
/// "GET" "xpromo/query": the creative player's campaign set ("xpromo_struct") as the one hit and its creatives
/// ("xpromo_creative") as helpers under their object ids.
/// </summary>
public sealed partial class TestBackend
{
    public const string XPromoEndpoint = "xpromo/query";

    /// <summary>
    /// Answers the creative player's query with these documents; each gets its object type and an update time,
    /// and every creative needs an "object_id".
    /// </summary>
    public void ServeXPromo(JsonObject campaignSet, params JsonObject[] creatives)
    {
        ArgumentNullException.ThrowIfNull(campaignSet);
        ArgumentNullException.ThrowIfNull(creatives);
        JsonObject set = Stamped(campaignSet, "xpromo_struct");
        set["object_id"] ??= "xpromo";
        var helpers = creatives
            .Select(creative => Stamped(creative, "xpromo_creative"))
            .Select(creative => KeyValuePair.Create((string?)creative["object_id"] ?? throw new ArgumentException("A creative needs an \"object_id\".", nameof(creatives)), creative))
            .ToList();
        MapEndpoint(XPromoEndpoint, _ => BackendAnswer.Documents([set], helpers));
    }

    private JsonObject Stamped(JsonObject document, string objectType)
    {
        var stamped = (JsonObject)document.DeepClone();
        stamped["object_type"] = objectType;
        stamped["updated_on"] ??= _serverTime();
        return stamped;
    }
}
