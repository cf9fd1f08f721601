using VLServer.Requests;

namespace Mirovan.Economy;

/// <summary>Read helpers of a product: its price and what it grants.</summary>
public static class ProductExtensions
{
    /// <summary>The first cost's value; -1 when the product has no costs.</summary>
    public static int GetCost(this Product obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.costs is { Length: > 0 } && obj.costs[0] != null ? obj.costs[0].value : -1;
    }

    /// <summary>The first cost's currency code; empty when the product has no costs.</summary>
    public static string GetCostCurrency(this Product obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.costs is { Length: > 0 } && obj.costs[0] != null ? obj.costs[0].relatedCode ?? string.Empty : string.Empty;
    }

    /// <summary>The item codes of the side effects, in order; empty side effects are skipped.</summary>
    public static List<string> GetInventoryItemCodes(this Product obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var codes = new List<string>();
        foreach (Product.SideEffect? effect in obj.sideEffects ?? [])
        {
            if (effect != null && !string.IsNullOrEmpty(effect.relatedCode))
            {
                codes.Add(effect.relatedCode);
            }
        }

        return codes;
    }

    /// <summary>The sum of the side-effect quantities of the currency code.</summary>
    public static long GetCurrencyQuantity(this Product obj, string currencyCode)
    {
        ArgumentNullException.ThrowIfNull(obj);
        long sum = 0;
        foreach (Product.SideEffect? effect in obj.sideEffects ?? [])
        {
            if (effect != null && effect.relatedCode == currencyCode)
            {
                sum += effect.quantity;
            }
        }

        return sum;
    }

    /// <summary>True when the product has a negative cost or a negative side-effect quantity; such a product is never sold.</summary>
    public static bool HasNegativeAmounts(this Product obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (Product.Cost? cost in obj.costs ?? [])
        {
            if (cost != null && cost.value < 0)
            {
                return true;
            }
        }

        foreach (Product.SideEffect? effect in obj.sideEffects ?? [])
        {
            if (effect != null && effect.quantity < 0)
            {
                return true;
            }
        }

        return false;
    }
}
