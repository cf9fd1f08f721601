using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using Mirovan.Host;
using Mirovan.Tests.Foundation.Boot;

namespace Mirovan.Tests.Analytics;

/// <summary>The shipped boot scene played for one run by the autopilot: what the analytics SDK stand-ins receive.</summary>
[Collection("GameHost")]
public sealed class BootedGameAnalyticsTests : IDisposable
{
    private readonly BootHarness m_boot = new(Path.Combine(AppContext.BaseDirectory, "Resources"));
    private readonly GameHost m_host;

    public BootedGameAnalyticsTests()
    {
        m_host = m_boot.Host;
        BootHarness.LoadRealScene();
    }

    public void Dispose() => m_boot.Dispose();

    [Fact]
    public void TheFirstRunReachesEveryAnalyticsSdkStandInWithTheEventsTheGameRaisesInOrder()
    {
        var autopilot = new Autopilot(m_host);
        var schemas = new SchemaProbe();
        m_host.Step();
        Mirovan.Foundation.Bootstrap.Instance!.m_analyticsManager!.RegisterProvider(schemas);

        RunReport report = autopilot.PlayRun() ?? throw new InvalidOperationException("the game offered no run");
        Assert.True(autopilot.WaitForMenu(), "the game never returned to its menu");

        // The session is reported only when it lasted over a second of wall-clock time, which a fast machine
        // does not spend on one headless run.
        m_host.Device.Clock.Advance(TimeSpan.FromSeconds(2));
        m_host.Pause(true);

        VendorServices vendors = VendorServices.current;
        ProductAnalyticsProgressionStatus end = report.HeadquartersDestroyed ? ProductAnalyticsProgressionStatus.Complete : ProductAnalyticsProgressionStatus.Fail;
        // The game's own progression ("game", "level_" + runs started) around the analytics pipeline's
        // (Level_, Stage_): the level-complete screen reports the run's level, and a won level activates the next one.
        List<ProductAnalyticsProgression> progressions =
        [
            new(ProductAnalyticsProgressionStatus.Start, "game", "", "", null),
            new(ProductAnalyticsProgressionStatus.Start, "game", "level_0", "", null),
            new(ProductAnalyticsProgressionStatus.Start, "Level_0", "Stage_0", "Level_Progress", 0),
            new(end, "Level_0", "Stage_0", "Level_Progress", null),
        ];
        if (report.HeadquartersDestroyed)
        {
            progressions.Add(new(ProductAnalyticsProgressionStatus.Complete, "game", "level_1", " Stars earned: " + report.Coins, null));
            progressions.Add(new(ProductAnalyticsProgressionStatus.Start, "game", "level_1", "", null));
        }
        else
        {
            progressions.Add(new(ProductAnalyticsProgressionStatus.Fail, "game", "level_1", "", null));
        }

        progressions.Add(new(ProductAnalyticsProgressionStatus.Complete, "game", "", "", null));
        Assert.Equal(progressions, vendors.productAnalytics.progressionEvents);
        Assert.Equal(["Init", "ActivateApp", "ActivateApp", "Init", "ActivateApp", "LogAppEvent session_length"], vendors.socialNetwork.calls);
        Assert.Equal(["session_length"], vendors.socialNetwork.appEvents.Select(e => e.name));
        Assert.True(m_host.Device.CrashReporter.Started, "the crash reporter was never started");
        // The ads' own schemas (banner and impression records) come in between; these are the game's.
        Assert.Equal(["game_loaded", "game_level_progress", "game_level_progress", "currency_transaction", "game_over_stats", "app_session"],
            schemas.Names.Where(n => !n.StartsWith("ad_", StringComparison.Ordinal)));
        Assert.Equal(["start", report.HeadquartersDestroyed ? "complete" : "fail"], schemas.Named("game_level_progress").Select(t => t["game_stage_context"]));
        Assert.Equal(report.Collected, schemas.Named("currency_transaction")[0]["game_currency_adjustment"]);
        Assert.Equal("ENDED", schemas.Named("app_session")[0]["app_action_context"]);
        Assert.Equal(report.HeadquartersDestroyed ? "x3.00" : "COLLECT", schemas.Named("game_over_stats")[0]["game_stage_reward_type"]);
        Assert.All(schemas.Sent, table => Assert.Equal(schemas.Sent[0]["game_session_id"], table["game_session_id"]));
    }
}
