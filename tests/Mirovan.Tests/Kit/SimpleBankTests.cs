/*
 * Checks SimpleBank's balance together with the three places a change shows up: the
 * MoneyValueChanged event, the currency_transaction reports and the save data. The constructor
 * subscribes to the event before a test touches the bank, and BankWith sets a starting balance and
 * then empties both records, so a test sees just its own changes.
 */
using Mirovan.Engine.Core;
using VLGameplay;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class SimpleBankTests : IDisposable
{
    private readonly KitHost m_kit = new();
    private readonly List<long> m_raised = [];

    public SimpleBankTests()
    {
        SimpleBank.MoneyValueChanged += m_raised.Add;
    }

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// Looked up on each use, so a test that relaunches does not keep hold of the earlier bank.
    /// </summary>
    private static SimpleBank Bank => SimpleBank.Instance!;

    private List<(long Adjustment, long Balance, string Context)> Transactions() =>
        [.. m_kit.Schemas.Named("currency_transaction").Select(p =>
        {
            Assert.Equal("soft_currency", p["game_currency_type"]);
            return ((long)p["game_currency_adjustment"], (long)p["game_currency_balance"], (string)p["game_currency_context"]);
        })];

    private SimpleBank BankWith(long money)
    {
        // The override itself raises the event and sends a report, so both records are cleared
        // after it, not before.
        Bank.OverrideMoney(money);
        m_kit.Schemas.Sent.Clear();
        m_raised.Clear();
        return Bank;
    }

    /// <summary>
    /// A cost equal to the balance is affordable, and a cost of 0 on an empty bank still counts as
    /// a purchase, reported with an adjustment of 0.
    /// </summary>
    [Theory]
    [InlineData(250, 250, true, 0)]
    [InlineData(249, 250, false, 249)]
    [InlineData(0, 0, true, 0)]
    public void APurchaseNeedsTheWholeCost(long balance, long cost, bool bought, long after)
    {
        SimpleBank bank = BankWith(balance);

        Assert.Equal(bought, bank.CanAfford(cost));
        Assert.Equal(bought, bank.Purchase(cost));

        Assert.Equal(after, bank.Money);
        Assert.Equal(bought ? [(-cost, after, "purchase")] : [], Transactions());
        Assert.Equal(bought ? [after] : [], m_raised);
    }

    /// <summary>
    /// Subtracting a negative cost would add coins. long.MinValue is included because negating it
    /// overflows back to itself.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(long.MinValue)]
    public void ANegativeCostIsNeverAffordableAndAddsNoCoins(long cost)
    {
        SimpleBank bank = BankWith(100);

        Assert.False(bank.CanAfford(cost));
        Assert.False(bank.Purchase(cost));

        Assert.Equal(100, bank.Money);
        Assert.Empty(Transactions());
        Assert.Empty(m_raised);
        Assert.True(m_kit.Logged(LogLevel.Warning, "negative cost"));
    }

    /// <summary>
    /// A null context keeps a payment out of the reports, while leaving the argument out reports it
    /// as "none". The -10 lowers the balance without a report, and adding 0 still raises the event,
    /// so 90 is heard twice.
    /// </summary>
    [Fact]
    public void PaymentsAreReportedWithTheirContextOnlyWhenPositive()
    {
        SimpleBank bank = BankWith(0);

        bank.AddMoney(50, null);
        bank.AddMoney(30);
        bank.AddMoney(20, "offline_earnings");
        bank.AddMoney(-10, "refund");
        bank.AddMoney(0, null);

        Assert.Equal(90, bank.Money);
        Assert.Equal([(30, 80, "none"), (20, 100, "offline_earnings")], Transactions());
        Assert.Equal([50L, 80, 100, 90, 90], m_raised);
        Assert.Equal(90, m_kit.SaveData.GetLong(SimpleBank.MONEY_KEY, null, -1));
    }

    /// <summary>
    /// The adjustment is the full 500, not the difference of 300 from the old balance.
    /// </summary>
    [Fact]
    public void AnOverrideReportsTheNewBalanceAsItsAdjustment()
    {
        SimpleBank bank = BankWith(200);

        bank.OverrideMoney(500);

        Assert.Equal([(500, 500, "override")], Transactions());
        Assert.Equal([500L], m_raised);
    }

    /// <summary>
    /// Plain addition would wrap round to a negative balance.
    /// </summary>
    [Fact]
    public void ABalanceNearTheEndOfTheRangeStopsThere()
    {
        SimpleBank bank = BankWith(long.MaxValue - 10);

        bank.AddMoney(100, null);

        Assert.Equal(long.MaxValue, bank.Money);
    }

    [Fact]
    public void TheBalanceSurvivesARelaunchAndIsAnnouncedWhenTheBankStarts()
    {
        Bank.AddMoney(1234, null);
        m_kit.Relaunch();
        var raised = new List<long>();
        // Subscribed after the relaunch but before the bank is first read, with no frame stepped,
        // so the single 1234 must come from the bank starting up.
        SimpleBank.MoneyValueChanged += raised.Add;

        Assert.Equal(1234, Bank.Money);
        Assert.Equal([1234L], raised);
    }
}
