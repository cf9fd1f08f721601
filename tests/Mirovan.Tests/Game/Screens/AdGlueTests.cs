/*
 * Checks how InterstitialManager gives its callback back: at once when there is no ads manager,
 * only to the later caller when two attempts overlap, and together with the removal of the clear
 * cover that OnInterstitialShown brings up. The first test runs on a bare GameHost; the others
 * boot a ScreenWorld and wait for its start screen before they touch ads or popups.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Screens;
using VLAds.Ads;
using VLCore.UI;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The interstitial manager's one pending callback, its clear cover, and the tap-to-continue popup.</summary>
[Collection("GameHost")]
public sealed class AdGlueTests
{
    [Fact]
    public void WithoutAnAdsManagerTheCallbackComesAtOnce()
    {
        using var host = new GameHost(new GameHostOptions());
        int calls = 0;

        InterstitialManager.Instance!.TryShowAd(AdLocations.GAME_OVER, () => calls++);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void OfTwoAttemptsBeforeTheFirstEndsOnlyTheSecondCallerIsCalledBackOnce()
    {
        using var world = new ScreenWorld();
        world.WaitForStartScreen();
        // The shipped pacing holds interstitials back for the first three minutes.
        world.Await(() => Corvane.Ads?.CanShowInterstitialAd(AdLocations.GAME_OVER) == true, "an interstitial the pacing allows", 200f);
        int first = 0;
        int second = 0;

        InterstitialManager.Instance!.TryShowAd(AdLocations.GAME_OVER, () => first++);
        InterstitialManager.Instance.TryShowAd(AdLocations.GAME_OVER, () => second++);
        world.Await(() => second > 0 && !AdSystemBase.IsAdShowing, "the interstitial attempts to end", 10f);
        // Two more seconds let a late or repeated callback arrive before the counts are compared.
        world.Host.RunFor(2f);

        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void TheClearCoverComesHalfASecondAfterAnInterstitialShowedAndGoesWithTheCallback()
    {
        using var world = new ScreenWorld();
        world.WaitForStartScreen();
        InterstitialManager manager = InterstitialManager.Instance!;
        int calls = 0;
        // A cover is first shown and put through OnClosePressed and ClosePopUp; were s_thisPopup
        // still set after that, the null check below would fail.
        PopupClearInterstitial? none = PopUpBase.ShowPopup<PopupClearInterstitial>(PopupClearInterstitial.PATH, null);
        none!.OnClosePressed();
        world.Host.Step();
        none.ClosePopUp();

        manager.OnInterstitialShown();
        // 0.45 s falls just short of the half second and the next 0.1 s reaches 0.55 s, so the two
        // checks bracket the moment the cover appears.
        world.Host.RunFor(0.45f);
        Assert.Null(PopupClearInterstitial.s_thisPopup);
        world.Host.RunFor(0.1f);
        PopupClearInterstitial cover = PopupClearInterstitial.s_thisPopup!;
        Assert.NotNull(cover);

        manager.TryShowAd("unknown_location_refused_at_once", () => calls++);
        world.Host.Step();

        Assert.Equal(1, calls);
        Assert.False(cover.IsAlive);
        Assert.Null(PopupClearInterstitial.s_thisPopup);
        // The refused attempt has used the callback up, so a finish reported now must find nothing
        // left to call.
        manager.ShowInterstitialAdFinished();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheTapToContinuePopupClosesOnATap()
    {
        using var world = new ScreenWorld();
        world.WaitForStartScreen();
        PopUpTapToContinue popup = PopUpBase.ShowPopup<PopUpTapToContinue>(PopUpTapToContinue.PATH, null)!;
        world.Host.RunFor(0.5f);

        world.Tap(ScreenWorld.Child<Engine.UI.Button>(popup, "Backdrop"));
        world.Host.RunFor(0.5f);

        Assert.False(popup.IsAlive);
        Assert.False(PopUpBase.IsTherePopupActive());
    }
}
