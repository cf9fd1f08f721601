/*
 * Exercises the Velmora calls for reward ads and for incrementing saved integers on a booted game.
 * The constructor replaces the bootstrap's ad call with one that counts the request and keeps its
 * callback, so a test decides when a video ends and how. The success and failure counters are
 * raised by the callbacks that ShowRewardAd passes in, and popups are read from the live scene
 * objects.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Tests.Foundation.Boot;
using VLAds.Ads;
using VLCore.UI;

namespace Mirovan.Tests.Foundation;

[Collection("GameHost")]
public sealed class VelmoraTests : IDisposable
{
    private readonly BootHarness m_harness = new();
    /// <summary>
    /// Callback of the latest ad request; null until a request has been made.
    /// </summary>
    private Action<AdsManager.VideoResult>? m_pendingOutcome;
    private int m_requests;
    private int m_successes;
    private int m_failures;

    public VelmoraTests()
    {
        ProbeBootstrap bootstrap = m_harness.BootProbe();
        bootstrap.RewardAd = (_, onFinish) =>
        {
            m_requests++;
            m_pendingOutcome = onFinish;
        };
    }

    public void Dispose() => m_harness.Dispose();

    [Fact]
    public void Offline_the_info_popup_shows_its_own_text_fail_runs_once_and_no_ad_is_requested()
    {
        m_harness.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;

        ShowRewardAd();
        m_harness.Host.StepFrames(3);

        Assert.Equal([InterfaceAssets.INFO_TEXT], OpenInfoPopUps());
        Assert.Equal((0, 0, 1), (m_requests, m_successes, m_failures));
    }

    /// <summary>
    /// Each row holds the video result, the popup text and the number of successes. A null text
    /// means no popup; a text other than INFO_TEXT is a localisation key that the test looks up.
    /// </summary>
    public static TheoryData<AdsManager.VideoResult, string?, int> Outcomes => new()
    {
        { AdsManager.VideoResult.Failed, "PopupNoConnection.NoAdToShow", 0 },
        { AdsManager.VideoResult.FailedNoInternet, InterfaceAssets.INFO_TEXT, 0 },
        { AdsManager.VideoResult.Skipped, null, 0 },
        { AdsManager.VideoResult.Finished, null, 1 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Fail_runs_right_after_the_request_and_only_a_finished_video_runs_success(
        AdsManager.VideoResult outcome, string? popUpText, int successes)
    {
        ShowRewardAd();
        // The failure callback has already run while the video is still pending, so its count is 1
        // whatever the outcome.
        Assert.Equal((1, 0, 1), (m_requests, m_successes, m_failures));

        m_harness.Host.Step();
        // The same outcome is delivered twice. A failed video opens a popup each time, hence two
        // expected texts, but a finished one runs success only once.
        m_pendingOutcome!(outcome);
        m_pendingOutcome(outcome);

        string[] expectedPopUps = popUpText == null ? []
            : popUpText == InterfaceAssets.INFO_TEXT ? [popUpText, popUpText]
            : [Velmora.GetLocalisedText(popUpText)!, Velmora.GetLocalisedText(popUpText)!];
        Assert.Equal(expectedPopUps, OpenInfoPopUps());
        Assert.Equal((successes, 1), (m_successes, m_failures));
    }

    [Fact]
    public void With_the_ads_component_gone_success_never_runs_and_fail_still_runs_once()
    {
        EngineObject.Destroy(GameObject.Find("AdsManager"));
        // Lets a frame pass after the destroy before the ad is asked for.
        m_harness.Host.Step();

        ShowRewardAd();

        Assert.Equal((0, 0, 1), (m_requests, m_successes, m_failures));
    }

    [Fact]
    public void Increment_and_set_under_an_unregistered_key_answers_the_increment_every_time()
    {
        // Nothing is kept for a key that no bucket registers, so each call starts from 0 and
        // answers 3. The registered key below builds up: 4, then 8.
        Assert.Equal(3, Velmora.IncrementAndSetInt("no_bucket_has_this_key", null, 3));
        Assert.Equal(3, Velmora.IncrementAndSetInt("no_bucket_has_this_key", null, 3));
        Assert.Equal(4, Velmora.IncrementAndSetInt(UseStatsManager.TOTAL_NUMBER_OF_PLAYS, null, 4));
        Assert.Equal(8, Velmora.IncrementAndSetInt(UseStatsManager.TOTAL_NUMBER_OF_PLAYS, null, 4));
    }

    private void ShowRewardAd() => Velmora.ShowRewardAd("double_coins_qte", () => m_successes++, () => m_failures++);

    /// <summary>
    /// Only popups still alive are counted, in the order in which the scene search returns them.
    /// </summary>
    private static string[] OpenInfoPopUps() =>
        EngineObject.FindObjectsOfType<PopUpInfo>().Where(p => p.IsAlive).Select(p => p.BodyText).ToArray();
}
