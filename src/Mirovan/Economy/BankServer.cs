/*
 * Turns request answers into calls on the delegate given at construction. Bank answers are passed
 * on untouched, with cached ones kept apart, while currency answers are first unpacked into a
 * list.
 */
using System.Collections;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Economy;

/// <summary>The request wrapper of the bank and the currency list; its delegate is the bank manager.</summary>
public class BankServer : BaseServer
{
    private readonly IDelegate m_delegate;

    public BankServer(IDelegate myDelegate)
    {
        ArgumentNullException.ThrowIfNull(myDelegate);
        m_delegate = myDelegate;
    }

    public interface IDelegate
    {
        void GetBankSuccess(ResponseObjectHandler responseObjectHandler);

        void GetBankCacheSuccess(ResponseObjectHandler responseObjectHandler);

        void GetBankFail();

        void GetCurrenciesSuccess(List<Currency?> currencies);

        void GetCurrenciesFail();
    }

    public void GetBank(int cacheTime)
    {
        var options = new BaseOptions { cacheTimeOut = cacheTime, requestGroupId = m_requestGroupId };
        // The error is dropped, so the delegate learns only that the fetch failed.
        Economy.GetBank(options, Economy.SearchFor<Bank>(), [Economy.SearchFor<Bank>()],
            _ => m_delegate.GetBankFail(), m_delegate.GetBankSuccess, m_delegate.GetBankCacheSuccess);
    }

    public void GetCurrencies()
    {
        var options = new BaseOptions { cacheTimeOut = 0 };
        // One handler serves fresh and cached answers, so the delegate cannot tell them apart.
        Economy.GetCurrencies(options, Economy.SearchFor<Currency>(), CurrenciesFail, CurrenciesAnswer, CurrenciesAnswer);
    }

    private void CurrenciesFail(Hashtable error) => m_delegate.GetCurrenciesFail();

    private void CurrenciesAnswer(ResponseObjectHandler handler)
    {
        var currencies = new List<Currency?>();
        for (int i = 0; i < handler.GetNumHits(); i++)
        {
            // A null hit keeps its place, so list positions match hit positions; zero hits give an
            // empty list, not a failure.
            currencies.Add(handler.GetHitFromIndex<Currency>(i));
        }

        m_delegate.GetCurrenciesSuccess(currencies);
    }
}
