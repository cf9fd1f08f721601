/*
 * Ties a currency document's fields to the snake_case names they carry in server data. The code is
 * the key under which MarketManager adds the bank's balance to the journal's waiting changes.
 */
namespace VLServer.Requests;

/// <summary>One soft currency ("currency"); its code names it in balances and costs.</summary>
public class Currency : ServerObjectDocument
{
    public PurchaseRule[]? purchaseRules;
    public string? name;
    public string? plural;
    public string? code;
    public int giftedAtRegistration;
    public string? imageUrl;

    protected override void AddMappings()
    {
        // Keeps the base class's own mappings beside the currency's.
        base.AddMappings();
        AddMapping("purchase_rules", () => purchaseRules, false);
        AddMapping("name", () => name, false);
        AddMapping("plural", () => plural, false);
        AddMapping("code", () => code, false);
        AddMapping("gifted_at_registration", () => giftedAtRegistration, false);
        AddMapping("image_url", () => imageUrl, false);
    }
}
