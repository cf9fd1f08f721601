using Mirovan.Engine.Core;

namespace Mirovan.Economy;

/// <summary>The economy's events. Sending an event nobody listens to does nothing.</summary>
public static class MarketEvents
{
    public delegate void MarketEvent();

    static MarketEvents()
    {
        StaticState.Register(Reset);
    }

    /// <summary>The item catalogue was rebuilt from an answer, live or cached.</summary>
    public static event MarketEvent? InventoryItemsFetched;

    /// <summary>A live inventory answer arrived.</summary>
    public static event MarketEvent? InventoryFetched;

    /// <summary>A live bank answer arrived.</summary>
    public static event MarketEvent? BankFetched;

    /// <summary>A currency arrived with a currencies answer, or the journal took a bank change.</summary>
    public static event MarketEvent? CurrencyUpdated;

    public static void SendInventoryItemsFetchedEvent() => InventoryItemsFetched?.Invoke();

    public static void SendInventoryFetchedEvent() => InventoryFetched?.Invoke();

    public static void SendBankFetchedEvent() => BankFetched?.Invoke();

    public static void SendEventCurrencyUpdate() => CurrencyUpdated?.Invoke();

    private static void Reset()
    {
        InventoryItemsFetched = null;
        InventoryFetched = null;
        BankFetched = null;
        CurrencyUpdated = null;
    }
}
