namespace VLServer.Requests;

/// <summary>A purchase rule of a currency or an item ("purchase_rule"); it carries no header keys.</summary>
public class PurchaseRule : ServerObjectDocument
{
    public string? productCode;
    public int multiplier;
    public int quantity;

    protected override void AddMappings()
    {
        AddMapping("product_code", () => productCode, false);
        AddMapping("multiplier", () => multiplier, false);
        AddMapping("quantity", () => quantity, false);
    }
}
