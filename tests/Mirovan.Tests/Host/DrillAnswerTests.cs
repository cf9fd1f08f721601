using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using Mirovan.Host;
using Mirovan.Tests.Game.Screens;
using VLGameplay;

namespace Mirovan.Tests.Host;

/// <summary>The autopilot's answer to the drill offer: its video when one is loaded; an offer back after a video that could not play is declined.</summary>
[Collection("GameHost")]
public sealed class DrillAnswerTests
{
    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 1, 0)]
    [InlineData(NetworkReachability.NotReachable, 0, 1)]
    public void ALoadedDrillVideoIsTakenAndWhenItCannotPlayTheOfferComesBackAndIsDeclined(NetworkReachability reachability, int drills, int declined)
    {
        using var world = new ScreenWorld();
        var autopilot = new Autopilot(world.Host);
        world.WaitForStartScreen();
        world.Await(() => Corvane.Ads?.CanShowRewardAd(AdLocations.DRILL_UPGRADE) == true, "a loaded drill video", 10f);
        world.Boot.Device.Reachability.InternetReachability = reachability;
        GameManager.instance!.Progress.tutorialDone = true;
        Velmora.SetBool(BucketGameplay.COSMETIC_PLAYED, true, CosmeticManager.Instance!.GetClientIDOfCurrentCosmetic());

        RunReport report = autopilot.PlayRun() ?? throw new InvalidOperationException("the game offered no run");

        Assert.Equal(drills, world.DrillsActivated);
        Assert.Equal((1, declined), (autopilot.Popups.DrillVideos, autopilot.Popups.DrillDeclined));

        // Taken is what the game gave: offline the video never played, so no drill was taken.
        Assert.Equal(drills, autopilot.DrillsTaken);
        Assert.Equal(0, report.Level);
    }
}
