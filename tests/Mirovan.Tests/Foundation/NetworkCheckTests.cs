/*
 * Checks when CheckCanPlay refuses a run to an offline device, and that the refusal raises one
 * event and opens a popup that closes itself after reconnecting. A test installs the connection
 * rule with Rule, cuts the network with GoOffline where needed, asks for permission, then advances
 * the host and looks at events and popups. The rule lives in the SDK's global settings, so the
 * harness field has to be running before Rule or Stats is used.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLCore.UI;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Foundation;

/// <summary>The rule that asks an offline player to connect before a run, and the advertising-identifier prompt.</summary>
[Collection("GameHost")]
public sealed class NetworkCheckTests : IDisposable
{
    private readonly SdkHarness m_sdk = new();

    private GameHost Host => m_sdk.Host;

    private static UseStatsManager Stats => Corvane.Core!.GetUseStats()!;

    public void Dispose() => m_sdk.Dispose();

    // The first launch has one boot; sessions start at the count the use statistics report.
    [Theory]
    [InlineData(0, 0, 0, 0, true)]
    [InlineData(3, 0, 0, 2, false)]
    [InlineData(3, 0, 0, 3, true)]
    [InlineData(0, 1, 0, 0, true)]
    [InlineData(0, 2, 0, 0, false)]
    [InlineData(0, 0, 1000, 0, false)]
    public void AnOfflineDeviceIsBlockedOnceEveryThresholdIsReached(int games, int boots, int sessions, int plays, bool blocked)
    {
        // A threshold is met when the count equals it: 3 games block after 3 plays but not after
        // 2. A threshold of 0 is met from the start.
        Rule(enabled: true, games, boots, sessions);
        for (int i = 0; i < plays; i++)
        {
            Stats.RecordANewPlay();
        }

        GoOffline();
        bool closed = false;

        Assert.Equal(!blocked, Velmora.CheckCanPlay(() => closed = true));
        Host.Step();

        Assert.Equal(blocked ? 1 : 0, m_sdk.Bootstrap.Named(VLCore.Network.NetworkSettingsManager.NO_INTERNET_EVENT).Count);
        Assert.Equal(blocked, EngineObject.FindObjectOfType<PopUpForceConnection>() is not null);
        // The callback belongs to the popup's closing, so it stays silent both when play is
        // allowed and while the popup is still open.
        Assert.False(closed);
    }

    [Fact]
    public void TheBlockingPopupClosesOnceTheDeviceIsOnlineAndCallsBack()
    {
        Rule(enabled: true);
        GoOffline();
        int closed = 0;
        Assert.False(Corvane.Core!.CheckForConnectionToPlay(() => closed++));
        Host.RunFor(3f);
        Assert.Equal(0, closed);

        Host.Device.Reachability.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // Long enough for the popup's periodic connection check and its closing animation.
        Host.RunFor(3f);

        Assert.Equal(1, closed);
        Assert.Null(EngineObject.FindObjectOfType<PopUpForceConnection>());
        // The rule is still enabled with every threshold met; only the restored connection lets
        // the player through.
        Assert.True(Velmora.CheckCanPlay());
    }

    [Theory]
    [InlineData("online")]
    [InlineData("rule off")]
    [InlineData("no rule")]
    [InlineData("no popup template")]
    public void PlayIsAllowedWithoutAnyEventWhenTheRuleDoesNotApply(string situation)
    {
        // Apart from "rule off", the cases start from a rule that would block, so the one thing
        // changed below is what lets play go on.
        Rule(enabled: situation != "rule off");
        if (situation == "no rule")
        {
            Corvane.GameSettings!.GetGameSettings()!.forceConnectionSettings = null;
        }

        if (situation == "no popup template")
        {
            // With no popup to show, the player is let through rather than refused without an
            // explanation.
            m_sdk.Bootstrap.m_coreUIInterface!.m_forceConnectionPopUp = null;
        }

        if (situation != "online")
        {
            GoOffline();
        }

        Assert.True(Velmora.CheckCanPlay());
        Host.Step();
        Assert.Empty(m_sdk.Bootstrap.Named(VLCore.Network.NetworkSettingsManager.NO_INTERNET_EVENT));
        Assert.Null(EngineObject.FindObjectOfType<PopUpForceConnection>());
    }

    [Fact]
    public void TheAdvertisingIdentifierPromptNeverShowsAndLetsTheCallerGoOnAtOnce()
    {
        bool finished = false;

        Corvane.Core!.TryShowIDFAPopUp(() => finished = true);

        // No frame has run since the call, so the callback must have been invoked inside it.
        Assert.True(finished);
        Assert.False(PopUpBase.IsTherePopupActive());
    }

    /// <summary>
    /// The default thresholds are 0, so enabling the rule alone blocks an offline device at once.
    /// </summary>
    private static void Rule(bool enabled, int games = 0, int boots = 0, int sessions = 0) =>
        Corvane.GameSettings!.GetGameSettings()!.forceConnectionSettings = new ForceConnectionSettings
        {
            enabled = enabled,
            showAfterXGames = games,
            showAfterXBoots = boots,
            showAfterXSessions = sessions,
        };

    private void GoOffline() => Host.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;
}
