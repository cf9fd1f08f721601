using VLServer.Requests;

namespace Mirovan.Economy;

/// <summary>Read helpers of the inventory document.</summary>
public static class InventoryExtensions
{
    /// <summary>The quantity of the item code; 0 without balances or without that code.</summary>
    public static int GetInventoryItemBalance(this Inventory? obj, string? code)
    {
        if (obj?.balances == null || code == null)
        {
            return 0;
        }

        return obj.balances.GetValueOrDefault(code);
    }
}
