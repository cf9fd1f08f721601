namespace VLServer.Server;

/// <summary>The editor-set client A/B definitions: the list of tests drawn on the device.</summary>
public class ClientABTestScriptable
{
    public List<ClientABTest> clientABTests = [];
}
