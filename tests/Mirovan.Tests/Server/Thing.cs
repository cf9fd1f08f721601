using VLServer.Requests;

namespace Mirovan.Tests.Server;

/// <summary>A small document type of the tests' own ("thing").</summary>
public class Thing : ServerObjectDocument
{
    public const string TYPE = "thing";

    public string? name;
    public int size;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", () => name, false);
        AddMapping("size", () => size, false);
    }
}
