namespace VLServer.Server;

/// <summary>One client-side A/B test: its id and its groups, drawn once per installation at the first registration.</summary>
[Serializable]
public class ClientABTest
{
    /// <summary>When false no group is drawn for this test.</summary>
    public bool assignPlayers = true;

    /// <summary>The test id: the sub key of the stored draw and the key sent to the server.</summary>
    public string zentorID = string.Empty;

    public List<ClientABTestGroup> groups = [];
}
