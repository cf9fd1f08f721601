using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// The player's coin balance. It is saved on every change, every change is reported as a
/// soft-currency transaction, and <see cref="MoneyValueChanged"/> tells listeners the new balance.
/// </summary>
public class SimpleBank : MonoSingleton<SimpleBank>
{
    public const string MONEY_KEY = "simple_bank_money";
    public const string CONTEXT_NONE = "none";
    public const string CONTEXT_PURCHASE = "purchase";
    public const string CONTEXT_OVERRIDE = "override";

    private long m_money;

    static SimpleBank()
    {
        StaticState.Register(() => MoneyValueChanged = null);
    }

    /// <summary>Raised with the new balance after every change, and by <c>AddMoney(0, null)</c> to refresh counters.</summary>
    public static event LongDelegate? MoneyValueChanged;

    public long Money => m_money;

    public static void SendMoneyValueChanged(long balance) => MoneyValueChanged?.Invoke(balance);

    /// <summary>
    /// Adds any amount, negative ones too. A positive amount is reported with its context ("none"
    /// when the caller names none); a null context reports nothing. A balance that would pass the
    /// 64-bit range stops at its end.
    /// </summary>
    public void AddMoney(long amount, string? context = CONTEXT_NONE)
    {
        m_money = SaturatingAdd(m_money, amount);
        Save();
        if (amount > 0 && context != null)
        {
            Report(amount, context);
        }

        SendMoneyValueChanged(m_money);
    }

    /// <summary>Pays <paramref name="cost"/> when the balance covers it; a negative cost is refused, so a purchase never adds coins.</summary>
    public bool Purchase(long cost)
    {
        if (cost < 0)
        {
            Log.Warning($"A purchase with the negative cost {cost} is refused.");
            return false;
        }

        if (m_money < cost)
        {
            return false;
        }

        m_money -= cost;
        Report(-cost, CONTEXT_PURCHASE);
        Save();
        SendMoneyValueChanged(m_money);
        return true;
    }

    /// <summary>Sets the balance; the report names the new balance as the adjustment.</summary>
    public void OverrideMoney(long amount)
    {
        m_money = amount;
        Report(amount, CONTEXT_OVERRIDE);
        Save();
        SendMoneyValueChanged(m_money);
    }

    /// <summary>True when the balance covers the cost; never for a negative cost.</summary>
    public bool CanAfford(long cost) => cost >= 0 && m_money >= cost;

    protected override void Init()
    {
        m_money = SavedRange.Check("bank balance", Velmora.GetLong(MONEY_KEY, 0), 0, long.MaxValue, 0);
        SendMoneyValueChanged(m_money);
    }

    private static long SaturatingAdd(long a, long b)
    {
        long sum = unchecked(a + b);
        return ((a ^ sum) & (b ^ sum)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : sum;
    }

    private void Report(long adjustment, string context) =>
        Corvane.Analytics?.AddEvent(new CurrencyTransactionSchema(CurrencyTransactionSchema.CurrencyType.SOFT, null, adjustment, m_money, context));

    private void Save() => Velmora.SetLong(MONEY_KEY, m_money);
}
