namespace VLServer.Server;

/// <summary>One group of a client A/B test: the value stored for a player drawn into it and its relative share.</summary>
[Serializable]
public class ClientABTestGroup
{
    public string clientID = string.Empty;
    public float weight;
}
