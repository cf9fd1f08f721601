namespace VLServer.Requests;

/// <summary>One campaign of the creative player: the creative it shows, its kind, its click address and its bid.</summary>
public class XPromoCampaign : ServerObjectDocument
{
    public string? creativeID;
    public string? campaignID;

    /// <summary>"ml", "testing" or "boost"; anything else switches the campaign off (<see cref="CampaignType"/>).</summary>
    public string? type;

    public string? clickUrl;

    /// <summary>The campaign's name at the install-attribution service.</summary>
    public string? tenjinCampaignName;

    public int impressionIndex;
    public float probability;
    public float minLtv;
    public float bid;

    /// <summary>A campaign's kind, read from <see cref="type"/> by <see cref="Mirovan.Ads.XPromoCampaignExtensions.GetCampaignType"/>.</summary>
    public enum CampaignType
    {
        ORDERED = 0,
        TESTING = 1,
        BOOST = 2,
        DISABLED = 3,
    }

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("xpromo_creative_id", () => creativeID, false);
        AddMapping("xpromo_campaign_id", () => campaignID, false);
        AddMapping("campaign_type", () => type, false);
        AddMapping("click_url", () => clickUrl, false);
        AddMapping("tenjin_campaign_name", () => tenjinCampaignName, false);
        AddMapping("xpromo_campaign_impression_index", () => impressionIndex, false);
        AddMapping("probability", () => probability, false);
        AddMapping("min_ltv", () => minLtv, false);
        AddMapping("max_bid", () => bid, false);
    }
}
