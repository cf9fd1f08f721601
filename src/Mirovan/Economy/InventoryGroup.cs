/*
 * Ties a group's name, description, code and image to their document names. An item's groupId is
 * matched against the group's objectID, not against its code.
 */
namespace VLServer.Requests;

/// <summary>A group of catalogue items ("inventory_group").</summary>
public class InventoryGroup : ServerObjectDocument
{
    public string? name;
    public string? description;
    public string? code;
    public string? imageURL;
    public bool consumable;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", () => name, false);
        AddMapping("description", () => description, false);
        AddMapping("code", () => code, false);
        AddMapping("image_url", () => imageURL, false);
    }
}
