using VLServer.Requests;

namespace GameRequests;

/// <summary>A level of the server's level list ("mirovan_level"); its client id selects the level scene.</summary>
public class Level : ServerObjectDocument
{
    public const string OBJECT_TYPE = "mirovan_level";

    public string? levelName;
    public string? levelType;
    public string? clientID;
    public string? category;
    public string? hqPrefabID;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("category_id", () => category, false);
        AddMapping("level_type", () => levelType, false);
        AddMapping("client_id", () => clientID, false);
        AddMapping("name", () => levelName, false);
        AddMapping("hq_prefab_id", () => hqPrefabID, false);
    }
}
