namespace VLServer.Requests;

/// <summary>A category of products ("product_category"); shop listings name it by its code.</summary>
public class ProductCategory : ServerObjectDocument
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
