using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>The schema-event streaming provider. The three stream fields are bound to no key.</summary>
public class FirehoseSettings : ServerObjectBase
{
    public bool enabled;

    /// <summary>Waiting events are posted once at least this many wait.</summary>
    public int countToSend;

    public string? streamName;
    public string? cognitoIdentityPoolID;
    public string? cognitoRegion;

    /// <summary>The collection endpoint; empty or null selects the built-in one.</summary>
    public string? apiEndPoint;

    protected override void AddMappings()
    {
        AddMapping("enabled", () => enabled, false);
        AddMapping("countToSend", () => countToSend, false);
        AddMapping("apiEndPoint", () => apiEndPoint, false);
    }
}
