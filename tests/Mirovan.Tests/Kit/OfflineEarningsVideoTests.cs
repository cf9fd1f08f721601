/*
 * Plays the popup's buttons against a scripted ad SDK and checks what reaches the bank and the
 * analytics. Open shows and configures the popup directly, without an absence or the upgrade
 * manager, and the harness's RunFor lets delays, videos and the outro pass. The path under test
 * has two payments: a press on a video offer pays the plain amount at once, and a finished video
 * adds the rest. How often the player turned down the double offer is saved per earnings type and
 * decides between double and triple.
 */
using Mirovan.Content;
using Mirovan.Engine.UI;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using Mirovan.Tests.Ads;
using VLAds.Ads;
using VLCore.UI;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Kit;

/// <summary>The offline-earnings popup's double and triple offers on the SDK, paid through the ad-mediation stand-in.</summary>
[Collection("GameHost")]
public sealed class OfflineEarningsVideoTests : IDisposable
{
    /// <summary>Ten minutes at ten coins a minute.</summary>
    private const int AMOUNT = 100;

    private readonly AdsHarness m_ads = new();

    public OfflineEarningsVideoTests()
    {
        m_ads.BlockerOff();
        // Has to come before a popup is opened, because ShowPopup is given only the template's
        // path.
        KitTemplates.Register();
    }

    public void Dispose() => m_ads.Dispose();

    private static long Bank => SimpleBank.Instance!.Money;

    private GameSettings.VideoRewardButtonSettings Buttons => m_ads.Settings.offlineEarningsVideoRewardButton!;

    private OfflineEarningsPopUp Open()
    {
        OfflineEarningsPopUp popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(UpgradeManager.OFFLINE_EARNINGS_POPUP_PATH, null)!;
        // 600 s are ten whole minutes, at 10 coins each. Passing the button settings brings up the
        // row of video buttons in place of the plain continue button.
        popUp.Configure(600, 10f, Buttons);
        return popUp;
    }

    /// <summary>
    /// Three refusals turn the double offer into a triple one. A video closed early or failing to
    /// play leaves the multiplier at 1, and in the last row no video is filled, so its Complete
    /// outcome never comes into play.
    /// </summary>
    public static TheoryData<int, bool, AdShowOutcome, int> Videos => new()
    {
        { 0, true, AdShowOutcome.Complete, 2 },
        { 3, true, AdShowOutcome.Complete, 3 },
        { 0, true, AdShowOutcome.CloseWithoutReward, 1 },
        { 3, true, AdShowOutcome.CloseWithoutReward, 1 },
        { 0, true, AdShowOutcome.FailToPlay, 1 },
        { 3, false, AdShowOutcome.Complete, 1 },
    };

    /// <summary>The press pays the plain amount at once; only a finished video pays the rest, after the popup has gone.</summary>
    [Theory]
    [MemberData(nameof(Videos))]
    public void TheVideoOfferPaysItsMultipleOnlyWhenTheVideoFinishes(int turnedDown, bool fills, AdShowOutcome outcome, int multiplier)
    {
        m_ads.Sdk.Script(AdFormat.RewardedVideo).fills = fills;
        m_ads.Sdk.Script(AdFormat.RewardedVideo).showOutcome = outcome;
        m_ads.AdSettings.adShowWatchdogTimeout = 3000;
        // Set before the popup opens, because the row has already picked its offer when Open
        // returns.
        Velmora.SetInt(BucketGameplaySubmodule.DOUBLE_BUTTON_IGNORE_COUNT, turnedDown, Buttons.earningsType);
        m_ads.RunFor(1f);
        OfflineEarningsPopUp popUp = Open();
        VideoEarningsButtons row = popUp.m_earningsButtons!;
        Assert.Equal(turnedDown >= 3 ? VideoEarningsButtons.ButtonTypePressed.TRIPLE : VideoEarningsButtons.ButtonTypePressed.DOUBLE, row.m_videoRewardTryingToShow);
        Assert.False(popUp.m_continueButton!.activeSelf);

        (turnedDown >= 3 ? row.m_tripleButton : row.m_doubleButton).m_button!.Press();
        // Checked before any further frame runs: the plain amount does not wait for the video, and
        // the popup already counts as closed while its object still lives.
        Assert.Equal(AMOUNT, Bank);
        Assert.False(OfflineEarningsPopUp.IsShowing);
        m_ads.RunFor(5f);

        Assert.False(popUp.IsAlive);
        Assert.Equal(AMOUNT * multiplier, Bank);
        List<List<KeyValuePair<string, object>>> collected = m_ads.Named(OfflineEarningsPopUp.COLLECTED_EVENT);
        if (multiplier == 1)
        {
            // Without a finished video the plain amount is in the bank, but no collected event is
            // sent.
            Assert.Empty(collected);
        }
        else
        {
            // The event names the whole sum, 200 or 300, not just the part the video added.
            Assert.Equal([("amount", (object)(AMOUNT * multiplier)), ("choice", multiplier == 2 ? "double" : "triple")],
                Assert.Single(collected).Select(p => (p.Key, p.Value)));
        }
    }

    [Fact]
    public void CollectShowsAfterItsDelayAndPaysThePlainAmount()
    {
        OfflineEarningsPopUp popUp = Open();
        VideoEarningsButtons row = popUp.m_earningsButtons!;
        Assert.False(row.m_collectButton.m_visual!.activeSelf);
        // The collect button starts hidden, so the test waits out its delay before pressing.
        m_ads.RunFor(1.1f);

        row.m_collectButton.m_button!.Press();
        m_ads.RunFor(1f);

        Assert.Equal(AMOUNT, Bank);
        // Collecting the plain amount counts as turning the double offer down once.
        Assert.Equal(1, VideoEarningsButtons.GetDoubleIgnoreCount(Buttons.earningsType));
        Assert.Equal("collect", Assert.Single(m_ads.Named(OfflineEarningsPopUp.COLLECTED_EVENT)).Single(p => p.Key == "choice").Value);
    }

    [Fact]
    public void APressDuringTheOutroNeitherCollectsNorAsksForAVideoAgain()
    {
        m_ads.RunFor(1.1f);
        OfflineEarningsPopUp popUp = Open();
        VideoEarningsButtons row = popUp.m_earningsButtons!;
        m_ads.RunFor(1.1f);

        row.m_collectButton.m_button!.Press();
        // The three presses come with no frame between them. The first one starts the outro, so
        // this one must not ask for a video, and the next must neither pay again nor raise the
        // ignore count to 2.
        row.m_doubleButton.m_button!.Press();
        row.m_collectButton.m_button!.Press();
        m_ads.RunFor(3f);

        Assert.Equal(AMOUNT, Bank);
        Assert.Equal(0, m_ads.Sdk.ShownCount(AdFormat.RewardedVideo));
        Assert.Single(m_ads.Named(OfflineEarningsPopUp.COLLECTED_EVENT));
        Assert.Equal(1, VideoEarningsButtons.GetDoubleIgnoreCount(Buttons.earningsType));
    }

    [Fact]
    public void WithoutButtonSettingsThePlainContinueButtonCollects()
    {
        // Open always passes button settings, so this test shows and configures the popup itself.
        OfflineEarningsPopUp popUp = PopUpBase.ShowPopup<OfflineEarningsPopUp>(UpgradeManager.OFFLINE_EARNINGS_POPUP_PATH, null)!;
        popUp.Configure(600, 10f);
        Assert.False(popUp.m_earningsButtons!.gameObject.activeSelf);

        popUp.m_continueButton!.GetComponent<Button>()!.Press();

        // No frame has run since the press, so the payment is immediate here too.
        Assert.Equal(AMOUNT, Bank);
    }
}
