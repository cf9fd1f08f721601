namespace Mirovan.Content;

/// <summary>A headquarters building, the target of a level: a pre-broken building under a client id.</summary>
public sealed class HeadquartersLayout
{
    public HeadquartersLayout(string clientId, BuildingLayout building, int smokeColumns)
    {
        ClientId = clientId;
        Building = building;
        SmokeColumns = smokeColumns;
    }

    /// <summary>Matched with the level document's headquarters id.</summary>
    public string ClientId { get; }

    /// <summary>The building; its position is ignored (the headquarters stands where its level's placeholder is).</summary>
    public BuildingLayout Building { get; }

    /// <summary>Smoke effects on the roof that run while the headquarters stands.</summary>
    public int SmokeColumns { get; }
}
