using VLServer.Requests;

namespace GameRequests;

/// <summary>One level of the level list ("mirovan_level").</summary>
public class Level : ServerObjectDocument
{
    public const string OBJECT_TYPE = "mirovan_level";

    public string? levelName;
    public string? levelType;

    /// <summary>The id the game's content knows the level by.</summary>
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
