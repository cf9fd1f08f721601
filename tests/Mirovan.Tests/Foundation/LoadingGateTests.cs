/*
 * Checks when the loading gate opens: objects registered with the game core hold it shut, and the
 * closed event is raised once none is left. Each test starts an SDK through a harness, drives it
 * by frames or simulated seconds, then reads the frames at which the bootstrap saw the screen
 * close. The settings loader's outcome is read from the recorded "game_loaded" events, as a
 * duration with a boot count. A duration of 0 marks a wait that ran out.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Tests.Foundation.Boot;
using Mirovan.Tests.Game.Run;
using VLGameSettings.GameSettings;
using VLGameSettings.Interface;

namespace Mirovan.Tests.Foundation;

/// <summary>The loading gate of a started SDK: its loaders, the settings loader's wait and the loading screen.</summary>
[Collection("GameHost")]
public sealed class LoadingGateTests
{
    /// <summary>
    /// Without a prefab there is no loading screen, so the test's own objects decide when the gate
    /// empties. The cover is registered twice yet one removal clears it. Removing an unknown object
    /// from the empty gate raises the event again, hence a count of 2.
    /// </summary>
    [Fact]
    public void LoadersAreKeptOnceAndEveryEmptyingRaisesTheClosedEvent()
    {
        using var sdk = new SdkHarness(configure: b => b.m_gameCoreInterface!.m_loadScreenPrefab = null);
        Assert.Null(sdk.Bootstrap.m_loadManager!.LoadScreen);

        object cover = new();
        object other = new();
        Corvane.GameCore!.RegisterObject(cover);
        Corvane.GameCore.RegisterObject(cover);
        Corvane.GameCore.RegisterObject(other);
        Corvane.GameCore.UnregisterObject(cover);
        Assert.Empty(sdk.Bootstrap.LoadScreenClosedFrames);

        Corvane.GameCore.UnregisterObject(other);
        Corvane.GameCore.UnregisterObject(new object());

        Assert.Equal(2, sdk.Bootstrap.LoadScreenClosedFrames.Count);
    }

    /// <summary>
    /// The test steps 73 + 1 = 74 frames while the closing is recorded at frame 75, so the frame
    /// count is one ahead of the steps taken here. The screen must still be alive one step earlier.
    /// </summary>
    [Fact]
    public void OnTheFirstBootTheScreenWaitsSeventyFiveCappedFramesOfOneSecond()
    {
        using var sdk = new SdkHarness(frameLength: 1f);
        GameObject screen = sdk.Bootstrap.m_loadManager!.LoadScreen!;
        Assert.Same(sdk.CoreCanvas.transform, screen.transform.parent);

        sdk.Host.StepFrames(73);
        Assert.True(screen.IsAlive);
        Assert.Empty(sdk.Bootstrap.LoadScreenClosedFrames);

        sdk.Host.Step();

        Assert.Equal([75], sdk.Bootstrap.LoadScreenClosedFrames);
        Assert.False(screen.IsAlive);
        Assert.Equal([(0f, 1)], GameLoaded(sdk));
    }

    /// <summary>
    /// The time-out is in milliseconds: 500 closes at frame 30, which is sixty frames a second, and
    /// a document without the setting closes at frame 60, one second. Zero and negative values
    /// close on the first frame.
    /// </summary>
    [Theory]
    [InlineData(null, 60)]
    [InlineData(500L, 30)]
    [InlineData(0L, 1)]
    [InlineData(-250L, 1)]
    public void FromTheSecondBootTheWaitIsTheSettingsTimeOut(long? timeoutOnSubsequentBoots, int closingFrame)
    {
        using var sdk = new SdkHarness(configure: b =>
        {
            var document = new GameSettings();
            if (timeoutOnSubsequentBoots is long timeout)
            {
                document.loadGameSettings = new LoadGameSettings { timeoutOnSubsequentBoots = timeout };
            }

            ((GameSettingsInterface)b.m_gameSettingsInterface!).m_gameSettingsScriptable = new GameSettingsScriptable { gameSettings = document };
        });
        // The relaunch makes this the second boot, which the 2 in the expected event confirms; a
        // first boot would use the longer initial wait.
        sdk.Relaunch();

        sdk.Host.RunFor(2f);

        Assert.Equal([closingFrame], sdk.Bootstrap.LoadScreenClosedFrames);
        Assert.Equal([(0f, 2)], GameLoaded(sdk));
    }

    [Fact]
    public void SettingsArrivingFirstReportTheirTimeAndTheTimeOutFollowsWhileTheCoverIsBusy()
    {
        var clock = new DeviceClock();
        // The frozen clock moves only by Advance, so the reported duration is exactly 700.
        clock.Freeze();
        using var sdk = new SdkHarness(clock);
        object cover = new();
        // The cover has to be registered before the settings arrive, because it is what keeps the
        // gate shut while the time-out also runs and reports its own 0.
        Corvane.GameCore!.RegisterObject(cover);

        clock.Advance(TimeSpan.FromMilliseconds(700));
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        sdk.Host.RunFor(3f);

        Assert.Equal([(700f, 1), (0f, 1)], GameLoaded(sdk));
        Assert.Empty(sdk.Bootstrap.LoadScreenClosedFrames);
        Assert.NotNull(sdk.Bootstrap.m_loadManager!.LoadScreen);

        Corvane.GameCore.UnregisterObject(cover);
        sdk.Host.Step();

        Assert.Single(sdk.Bootstrap.LoadScreenClosedFrames);
        Assert.Null(sdk.Bootstrap.m_loadManager.LoadScreen);
        Assert.Equal(2, GameLoaded(sdk).Count);
    }

    [Fact]
    public void TheProgramsBootCoversTheScreenUntilTheFirstWaitRunsOut()
    {
        using var boot = new BootHarness(ShippedLevels.ResourcesFolder);
        int closed = 0;
        // Subscribing before the boot makes sure that no closing is missed, so the count of 1
        // covers the whole run.
        VLLoadEvents.LoadScreenClosedEvent += () => closed++;
        boot.BootRealScene();
        GameObject? screen = EngineObject.FindObjectOfType<VLLoadScreen>()?.gameObject;

        Assert.NotNull(screen);
        Assert.NotNull(screen.GetComponent<VLLoadGameSettings>());

        boot.Host.RunFor(2.5f);

        Assert.Equal(1, closed);
        Assert.False(screen.IsAlive);
    }

    private static List<(float Duration, int Boots)> GameLoaded(SdkHarness sdk) =>
        [.. sdk.Bootstrap.Schemas("game_loaded").Select(d => ((float)d["game_settings_duration"], (int)d["game_boot_count"]))];
}
