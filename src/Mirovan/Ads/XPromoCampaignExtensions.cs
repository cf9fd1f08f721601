using System.Collections;
using Mirovan.Engine.Serialization;
using VLServer.Requests;
using Mirovan.Server;

namespace Mirovan.Ads;

/// <summary>Reading a creative-player campaign: its kind, and its fields as a key-value table.</summary>
public static class XPromoCampaignExtensions
{
    /// <summary>"ml" → ordered, "testing" → testing, "boost" → boost (exact text); anything else → disabled.</summary>
    public static XPromoCampaign.CampaignType GetCampaignType(this XPromoCampaign campaign)
    {
        ArgumentNullException.ThrowIfNull(campaign);
        return campaign.type switch
        {
            "ml" => XPromoCampaign.CampaignType.ORDERED,
            "testing" => XPromoCampaign.CampaignType.TESTING,
            "boost" => XPromoCampaign.CampaignType.BOOST,
            _ => XPromoCampaign.CampaignType.DISABLED,
        };
    }

    /// <summary>The campaign's fields as JSON text, read back into a table; none when the text is no object.</summary>
    public static Hashtable? GetHashtable(this XPromoCampaign campaign) => FieldsTable(campaign);

    /// <summary>A record's fields as the engine's plain-record JSON, read back by the server client's JSON reader.</summary>
    internal static Hashtable? FieldsTable(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JSON.JsonDecode(PlainJson.ToJson(record)) as Hashtable;
    }
}
