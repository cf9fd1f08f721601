namespace VLServer.Requests;

/// <summary>The player's bank ("bank"): the balance of every soft currency, by currency code.</summary>
public class Bank : ServerObjectDocument
{
    public Dictionary<string, int>? balances;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("balances", () => balances, false);
    }
}
