using VLServer.Requests;

namespace GameRequests;

/// <summary>The order in which the levels are played ("level_order").</summary>
public class LevelOrder : ServerObjectDocument
{
    public const string OBJECT_TYPE = "level_order";

    /// <summary>Object ids of the <see cref="Level"/> documents, first level first.</summary>
    public string[]? orderedLevelIDs;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("ordered_level_ids", () => orderedLevelIDs, false);
    }
}
