/*
 * Ties a category's name and code to their document names. Items refer to a category by objectID,
 * callers by code.
 */
namespace VLServer.Requests;

/// <summary>A category of catalogue items ("inventory_item_category").</summary>
public class InventoryCategory : ServerObjectDocument
{
    public string? name;
    public string? code;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", () => name, false);
        AddMapping("code", () => code, false);
    }
}
