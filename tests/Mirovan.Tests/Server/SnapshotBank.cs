using VLServer.Requests;

namespace Mirovan.Tests.Server;

/// <summary>A balance document, stored under the types the version change keeps ("bank", "base_inventory") or others.</summary>
public class SnapshotBank : ServerObjectDocument
{
    public Dictionary<string, int>? balances;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("balances", () => balances, false);
    }
}
