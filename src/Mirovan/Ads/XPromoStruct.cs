namespace VLServer.Requests;

/// <summary>
/// The creative player's campaign set ("xpromo_struct"): the player's value, the impression limits and the
/// campaigns in their order and by weight.
/// </summary>
public class XPromoStruct : ServerObjectDocument
{
    public float currentLtv;
    public int maxImpressionsPerSession;
    public int cooldownCount;

    /// <summary>Milliseconds between two impressions.</summary>
    public int cooldownMs;

    public XPromoCampaign[]? orderedCampaigns;
    public XPromoCampaign[]? weightedCampaigns;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("current_ltv", () => currentLtv, false);
        AddMapping("max_impressions_per_session", () => maxImpressionsPerSession, false);
        AddMapping("impression_cooldown_count", () => cooldownCount, false);
        AddMapping("impression_cooldown_ms", () => cooldownMs, false);
        AddMapping("ordered_campaigns", () => orderedCampaigns, false);
        AddMapping("weighted_campaigns", () => weightedCampaigns, false);
    }
}
