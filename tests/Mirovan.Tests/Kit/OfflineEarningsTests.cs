/*
 * Follows offline earnings from leaving the game to the money in the bank. Pausing the host stamps
 * the time, the test moves the frozen clock, and resuming makes UpgradeManager offer a popup if
 * the absence was long enough; collecting then pays SimpleBank and sends an analytics event. The
 * constructor listens for shown popups and keeps them in m_shown, from which the tests read
 * amounts and press buttons. An upgrade has to be registered and configured before an absence
 * counts.
 */
using Mirovan.Analytics;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Screens;
using VLCore.Events;
using VLCore.UI;
using VLCore.Utils;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class OfflineEarningsTests : IDisposable
{
    private const string NAME = "offline_earnings";

    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already up when the
    /// template and the listener are registered.
    /// </summary>
    private readonly KitHost m_kit = new();
    private readonly List<OfflineEarningsPopUp> m_shown = [];
    private readonly GameSettings.VideoRewardButtonSettings m_buttons = new() { earningsType = "offline" };

    public OfflineEarningsTests()
    {
        Templates.Register(UpgradeManager.OFFLINE_EARNINGS_POPUP_PATH, KitTemplates.BuildOfflineEarningsPopUp());
        CoreEvents.PopupShown += OnPopupShown;
    }

    public void Dispose() => m_kit.Dispose();

    private static UpgradeManager Upgrades => UpgradeManager.Instance!;

    private static long Bank => SimpleBank.Instance!.Money;

    /// <summary>
    /// Read from the popups when asked, not when they are shown, because a popup can be given its
    /// amount only after it has been opened. Popups that have closed since still count here.
    /// </summary>
    private List<int> Amounts => [.. m_shown.Select(p => p.m_amount)];

    private void OnPopupShown(PopUpBase popUp)
    {
        if (popUp is OfflineEarningsPopUp offline)
        {
            m_shown.Add(offline);
        }
    }

    /// <summary>Registers the upgrade at level 2, which earns 3 coins a minute.</summary>
    private void Register(long minMs = 60000, long maxMs = 7200000)
    {
        GameSettings.UpgradeSettings section = UpgradeManagerTests.Section(10, 1f, 2f, 0.5f);
        // Both limits are in milliseconds, while the absences in the tests are in seconds: 60000
        // is one minute and 7200000 two hours.
        section.minTimeAway = minMs;
        section.maxTimeAway = maxMs;
        // The level is stored before the upgrade is registered, so that it is there whenever the
        // manager reads it.
        m_kit.SaveData.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, NAME, 2);
        Upgrades.RegisterOfflineEarnings(NAME, section, m_buttons);
        Upgrades.Configure();
    }

    /// <summary>Leaves the game (stamping the time), stays away, and comes back.</summary>
    private void Away(TimeSpan time)
    {
        m_kit.Host.Pause(true);
        // The kit's clock stands still otherwise, so the absence is exactly this long.
        m_kit.Clock.Advance(time);
        m_kit.Host.Pause(false);
    }

    /// <summary>
    /// A null amount means no popup, which differs from a popup offering 0. At 3 coins a minute, 61
    /// s pays one whole minute, and three hours are cut to 120 minutes, which gives 360. Exactly 60
    /// s is not longer than the minimum, so nothing is offered. The 60999 row shows that the
    /// minimum is not rounded up to 61 s, since 61 s would then be refused.
    /// </summary>
    public static TheoryData<long, long, int, int?> Absences => new()
    {
        { 60000, 7200000, 59, null },
        { 60000, 7200000, 60, null },
        { 60000, 7200000, 61, 3 },
        { 60000, 7200000, 3 * 3600, 360 },
        { 60999, 7200999, 61, 3 },
        { 0, 0, 1, 0 },
        { 0, 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void AnAbsenceLongerThanTheMinimumIsOfferedUpToTheMaximum(long minMs, long maxMs, int seconds, int? amount)
    {
        Register(minMs, maxMs);

        Away(TimeSpan.FromSeconds(seconds));

        Assert.Equal(amount is int a ? [a] : [], Amounts);
        Assert.Equal(amount is not null, OfflineEarningsPopUp.IsShowing);
    }

    /// <summary>
    /// The rate is rounded first, with halves going to the even number: 125 s is 2 minutes, so 10.5
    /// pays 2 x 10 = 20 and 11.5 pays 2 x 12 = 24. A negative or NaN rate pays 0, and a product too
    /// large for an int stops at int.MaxValue.
    /// </summary>
    public static TheoryData<int, float, int> Payouts => new()
    {
        { 125, 10.5f, 20 },
        { 125, 11.5f, 24 },
        { 179, 1f, 2 },
        { 119, 1f, 1 },
        { 59, 100f, 0 },
        { 7200, -4f, 0 },
        { 7200, float.NaN, 0 },
        { int.MaxValue, 1e9f, int.MaxValue },
        { 7200, float.PositiveInfinity, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void TheAmountIsWholeMinutesTimesTheRoundedRateKeptWithinAnInt(int seconds, float perMinute, int amount)
    {
        Assert.Equal(amount, OfflineEarningsPopUp.Amount(seconds, perMinute));
    }

    [Fact]
    public void CollectingPaysTheAmountRestartsTheClockAndReportsTheChoice()
    {
        Register();
        Away(TimeSpan.FromSeconds(125));
        OfflineEarningsPopUp popUp = Assert.Single(m_shown);
        Assert.Equal("$6", popUp.m_amountUI!.text);

        popUp.m_earningsButtons!.m_collectButton.m_button!.Press();
        // Gives the outro time to finish; the popup object is gone only after that.
        m_kit.Host.StepFrames(30);

        Assert.Equal(6, Bank);
        Assert.False(OfflineEarningsPopUp.IsShowing);
        Assert.False(popUp.IsAlive);
        (string name, AnalyticsHandler.Param[] parameters) = Assert.Single(m_kit.Analytics.Events, e => e.Name == OfflineEarningsPopUp.COLLECTED_EVENT);
        Assert.Equal([("amount", (object)6), ("choice", "collect")], parameters.Select(p => (p.name, p.value)));
        // A stamp left over from the pause would be 125 s older, so this shows that collecting
        // wrote a new one.
        Assert.Equal((int)TimeUtils.GetEpochTimeSeconds(), m_kit.SaveData.GetInt(UpgradeManager.WHILE_AWAY_TIME_STAMP_KEY, null, 0));
    }

    [Fact]
    public void ASecondContinuePressDuringTheOutroPaysAndReportsNothingMore()
    {
        Register();
        Away(TimeSpan.FromMinutes(5));
        OfflineEarningsPopUp popUp = Assert.Single(m_shown);

        popUp.OnContinueButtonPressed();
        // No frame runs between the two presses, so this one falls into the outro; paying again
        // would make 30.
        popUp.OnContinueButtonPressed();
        m_kit.Host.StepFrames(30);

        Assert.Equal(15, Bank);
        Assert.Single(m_kit.Analytics.Events, e => e.Name == OfflineEarningsPopUp.COLLECTED_EVENT);
    }

    [Fact]
    public void TheBackButtonPaysThePlainAmountAndTheNextAbsenceIsOfferedAgain()
    {
        Register();
        Away(TimeSpan.FromMinutes(5));

        CoreEvents.SendSystemBackPressedEvent();
        m_kit.Host.StepFrames(30);

        Assert.Equal(15, Bank);
        Assert.False(OfflineEarningsPopUp.IsShowing);
        // These two minutes pay 6; counted from the first departure, the seven minutes would pay
        // 21.
        Away(TimeSpan.FromMinutes(2));
        Assert.Equal([15, 6], Amounts);
    }

    [Fact]
    public void AFinishedDoubleVideoPaysTheAmountAgainAndReportsTwice()
    {
        Register();
        Away(TimeSpan.FromMinutes(10));
        OfflineEarningsPopUp popUp = m_shown[0];

        // The choice itself pays the plain 10 x 3 = 30 before any video, and the success call
        // below adds the other 30. The single event carries the total of 60.
        popUp.OnButtonSelection(VideoEarningsButtons.ButtonTypePressed.DOUBLE);
        Assert.Equal(30, Bank);
        popUp.OnVideoSuccess(VideoEarningsButtons.ButtonTypePressed.DOUBLE, 2);

        Assert.Equal(60, Bank);
        (string name, AnalyticsHandler.Param[] parameters) = Assert.Single(m_kit.Analytics.Events, e => e.Name == OfflineEarningsPopUp.COLLECTED_EVENT);
        Assert.Equal([("amount", (object)60), ("choice", "double")], parameters.Select(p => (p.name, p.value)));
    }

    [Fact]
    public void ASecondResumeWhileThePopupIsOpenOpensNoOther()
    {
        Register();
        Away(TimeSpan.FromMinutes(5));
        Away(TimeSpan.FromMinutes(5));

        Assert.Equal([15], Amounts);

        m_shown[0].OnContinueButtonPressed();
        m_kit.Clock.Advance(TimeSpan.FromMinutes(2));
        // Resumes without a pause before it, so the two minutes run from the stamp that collecting
        // left.
        m_kit.Host.Pause(false);
        Assert.Equal([15, 6], Amounts);
    }

    [Fact]
    public void ThePlayerAwaySinceTheLastLaunchIsOfferedEarningsAtStart()
    {
        Register();
        m_kit.Host.Pause(true);
        m_kit.Relaunch();
        // The template and the listener are set up again for the new launch, before Register makes
        // the offer.
        Templates.Register(UpgradeManager.OFFLINE_EARNINGS_POPUP_PATH, KitTemplates.BuildOfflineEarningsPopUp());
        CoreEvents.PopupShown += OnPopupShown;
        m_kit.Clock.Advance(TimeSpan.FromMinutes(10));

        // Configuring finds the stamp saved by the earlier launch and offers ten minutes at 3
        // coins, with no resume needed.
        Register();

        Assert.Equal([30], Amounts);
    }

    [Fact]
    public void NothingIsStampedOrOfferedBeforeTheUpgradesAreConfigured()
    {
        m_kit.SaveData.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, NAME, 0);
        Upgrades.RegisterOfflineEarnings(NAME, UpgradeManagerTests.Section(10, 1f));

        Away(TimeSpan.FromHours(1));

        Assert.Empty(m_shown);
        // The default of -1 tells a missing stamp from a stored 0.
        Assert.Equal(-1, m_kit.SaveData.GetInt(UpgradeManager.WHILE_AWAY_TIME_STAMP_KEY, null, -1));
    }

    [Fact]
    public void AReadyMadeOfflineUpgradePaysFromAMinuteToTwoHours()
    {
        var data = new UpgradeData { m_value = new UpgradeValue { initialValue = 4f } };
        Upgrades.RegisterOfflineEarnings(NAME, data);
        Upgrades.Configure();

        // Exactly one minute is not enough for an offer; the five hours after it are cut to 120
        // minutes at 4 coins, which gives 480.
        Away(TimeSpan.FromSeconds(60));
        Away(TimeSpan.FromHours(5));

        Assert.Equal([480], Amounts);
    }
}
