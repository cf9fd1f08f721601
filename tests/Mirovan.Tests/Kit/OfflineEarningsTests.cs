using Mirovan.Engine.Core;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class OfflineEarningsTests : IDisposable
{
    private const string NAME = "offline_earnings";

    private readonly KitHost m_kit = new();
    private readonly RecordingOffer m_offer = new();
    private readonly GameSettings.VideoRewardButtonSettings m_buttons = new() { earningsType = "offline" };

    public OfflineEarningsTests()
    {
        UpgradeManager.OfflineEarningsOffer = m_offer;
    }

    public void Dispose() => m_kit.Dispose();

    private static UpgradeManager Upgrades => UpgradeManager.Instance!;

    private void Register(long minMs = 60000, long maxMs = 7200000)
    {
        GameSettings.UpgradeSettings section = UpgradeManagerTests.Section(10, 1f, 2f, 0.5f);
        section.minTimeAway = minMs;
        section.maxTimeAway = maxMs;
        m_kit.SaveData.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, NAME, 2);
        Upgrades.RegisterOfflineEarnings(NAME, section, m_buttons);
        Upgrades.Configure();
    }

    /// <summary>Leaves the game (stamping the time), stays away, and comes back.</summary>
    private void Away(TimeSpan time)
    {
        m_kit.Host.Pause(true);
        m_kit.Clock.Advance(time);
        m_kit.Host.Pause(false);
    }

    public static TheoryData<long, long, int, int?> Absences => new()
    {
        { 60000, 7200000, 59, null },
        { 60000, 7200000, 60, null },
        { 60000, 7200000, 61, 61 },
        { 60000, 7200000, 3 * 3600, 7200 },
        { 60999, 7200999, 61, 61 },
        { 0, 0, 1, 0 },
        { 0, 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void AnAbsenceLongerThanTheMinimumIsOfferedUpToTheMaximum(long minMs, long maxMs, int seconds, int? paid)
    {
        Register(minMs, maxMs);

        Away(TimeSpan.FromSeconds(seconds));

        Assert.Equal(paid is int s ? [(s, 3f, m_buttons)] : [], m_offer.Shown);
    }

    [Fact]
    public void ASecondResumeWhileThePopupIsOpenOpensNoOther()
    {
        Register();
        Away(TimeSpan.FromMinutes(5));
        Away(TimeSpan.FromMinutes(5));

        Assert.Equal([(300, 3f, m_buttons)], m_offer.Shown);

        m_offer.IsShowing = false;
        Upgrades.ResetOfflineTime();
        m_kit.Clock.Advance(TimeSpan.FromMinutes(2));
        m_kit.Host.Pause(false);
        Assert.Equal((120, 3f, m_buttons), m_offer.Shown[^1]);
    }

    [Fact]
    public void ThePlayerAwaySinceTheLastLaunchIsOfferedEarningsAtStart()
    {
        Register();
        m_kit.Host.Pause(true);
        m_kit.Relaunch();
        UpgradeManager.OfflineEarningsOffer = m_offer;
        m_kit.Clock.Advance(TimeSpan.FromMinutes(10));

        Register();

        Assert.Equal([(600, 3f, m_buttons)], m_offer.Shown);
    }

    [Fact]
    public void NothingIsStampedOrOfferedBeforeTheUpgradesAreConfigured()
    {
        m_kit.SaveData.SetInt(UpgradeManager.UPGRADE_LEVEL_KEY, NAME, 0);
        Upgrades.RegisterOfflineEarnings(NAME, UpgradeManagerTests.Section(10, 1f));

        Away(TimeSpan.FromHours(1));

        Assert.Empty(m_offer.Shown);
        Assert.Equal(-1, m_kit.SaveData.GetInt(UpgradeManager.WHILE_AWAY_TIME_STAMP_KEY, null, -1));
    }

    [Fact]
    public void AReadyMadeOfflineUpgradePaysFromAMinuteToTwoHours()
    {
        var data = new UpgradeData { m_value = new UpgradeValue { initialValue = 4f } };
        Upgrades.RegisterOfflineEarnings(NAME, data);
        Upgrades.Configure();

        Away(TimeSpan.FromSeconds(60));
        Away(TimeSpan.FromHours(5));

        Assert.Equal([(7200, 4f, (GameSettings.VideoRewardButtonSettings?)null)], m_offer.Shown);
    }

    [Fact]
    public void WithoutAPopupTheDueEarningsAreOnlyLogged()
    {
        Register();
        UpgradeManager.OfflineEarningsOffer = null;

        Away(TimeSpan.FromMinutes(3));

        Assert.True(m_kit.Logged(LogLevel.Info, "no offline-earnings popup"));
    }

    private sealed class RecordingOffer : IOfflineEarningsOffer
    {
        public List<(int Seconds, float PerMinute, GameSettings.VideoRewardButtonSettings? Buttons)> Shown { get; } = [];

        public bool IsShowing { get; set; }

        public void Show(int secondsAway, float earningsPerMinute, GameSettings.VideoRewardButtonSettings? buttonSettings)
        {
            Shown.Add((secondsAway, earningsPerMinute, buttonSettings));
            IsShowing = true;
        }
    }
}
