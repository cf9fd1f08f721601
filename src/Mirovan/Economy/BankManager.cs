/*
 * Requests the bank and the currency list and keeps the last bank answer, from which balances are
 * read on demand. Initialise passes this object to BankServer as its delegate, so answers return
 * through the IDelegate methods; until one arrives, balances read as 0.
 */
using VLServer.Requests;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Economy;

/// <summary>Fetches the player's bank and the currency list, and reads balances from the last bank answer.</summary>
public class BankManager : BankServer.IDelegate
{
    protected BankServer? m_bankServer;
    protected ResponseObjectHandler? m_responseObjectHandler;

    public void Initialise()
    {
        m_bankServer = new BankServer(this);
        m_bankServer.GetBank(0);
        m_bankServer.GetCurrencies();
        ServerEvents.NewPlayer += HandleNewPlayer;
    }

    public void HandleNewPlayer(Player player)
    {
        m_bankServer?.GetBank(0);
        m_bankServer?.GetCurrencies();
    }

    public Bank? GetBankObjectFromCache()
    {
        if (m_responseObjectHandler == null)
        {
            return null;
        }

        // The helper object is used when the first hit is missing or is not a Bank.
        return m_responseObjectHandler.GetHitFromIndex(0) as Bank ?? m_responseObjectHandler.GetHelperObject<Bank>();
    }

    public int GetCurrencyBalance(string currencyCode)
    {
        Bank? bank = GetBankObjectFromCache();
        if (bank?.balances == null || currencyCode == null)
        {
            return 0;
        }

        // A currency the bank does not list gives 0, the same as no bank at all.
        return bank.balances.GetValueOrDefault(currencyCode);
    }

    public void GetBankSuccess(ResponseObjectHandler responseObjectHandler)
    {
        m_responseObjectHandler = responseObjectHandler;
        MarketEvents.SendBankFetchedEvent();
    }

    /// <summary>
    /// Replaces the stored answer as a fresh one does, but raises no fetched event.
    /// </summary>
    public void GetBankCacheSuccess(ResponseObjectHandler responseObjectHandler) =>
        m_responseObjectHandler = responseObjectHandler;

    public void GetBankFail()
    {
    }

    public void GetCurrenciesSuccess(List<Currency?> currencies)
    {
        foreach (Currency? _ in currencies)
        {
            MarketEvents.SendEventCurrencyUpdate();
        }
    }

    public void GetCurrenciesFail()
    {
    }
}
