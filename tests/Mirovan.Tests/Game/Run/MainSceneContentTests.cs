/*
 * Boots the real scene from the shipped resources without a backend and checks the state it
 * settles in. The boot runs until the first level's intro has started, and the assertions then
 * read the managers' static instances: game and level state, cameras, fuel, screens and the
 * rocket. They depend on that wait, since they describe the menu behind the first level.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using Mirovan.Tests.Foundation.Boot;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class MainSceneContentTests
{
    [Fact]
    public void The_boot_scene_starts_the_game_on_the_first_shipped_level_from_the_baked_level_list()
    {
        using var boot = new BootHarness(ShippedLevels.ResourcesFolder);
        int intros = 0;
        // Subscribed before booting, so an intro raised early is not missed. The wait needs a
        // count of exactly 1.
        GameplayEvents.LevelIntroStart += () => intros++;
        boot.BootRealScene();

        // A first launch, offline: the baked snapshot answers the level list.
        boot.Await("the first level's intro", 10f, () => intros == 1);

        Assert.Equal(GameState.Menu, GameManager.instance!.GameState);
        LevelManager levels = LevelManager.instance!;
        Assert.Equal(ShippedLevels.Documents()[0].clientID, levels.GetLevelID());
        GameObject main = levels.CurrentLevelScene!.rootObjects[0];
        Assert.Equal(50f, main.GetComponentInChildren<MainEvil>()!.transform.position.z, 3);
        Assert.NotNull(levels.NextLevelScene);

        CameraManager cameras = CameraManager.instance!;
        // There must be one virtual camera per CameraType value, so a new enum value needs a
        // camera in the scene too.
        Assert.Equal(Enum.GetValues<CameraType>().Length, cameras.vCams.Count);
        Assert.Equal(CameraType.Evil_04, cameras.currentCameraType);
        Assert.NotNull(cameras.ShortImpulse);
        Assert.NotNull(cameras.LongImpulse);

        InputManager fuel = InputManager.instance!;
        Assert.Equal(ProjectUpgradeManager.Instance!.GetFuelValue(), fuel.currentEnergyLeft);
        Assert.Null(fuel.m_fillBar);
        Assert.IsType<StartScreen>(VLUserInterface.ScreenManager.Instance!.GetCurrentScreen());
        // The start screen must be the only one on the stack.
        Assert.Equal(1, VLUserInterface.ScreenManager.Instance.GetScreenStackCount());

        GameObject rocket = GameObject.Find(MainSceneContent.ROCKET)!;
        Assert.True(rocket.activeInHierarchy);
        Assert.Equal(Tags.PLAYER, rocket.tag);
        // Kinematic keeps physics forces and gravity from moving the rocket while the menu is up.
        Assert.True(rocket.GetComponent<Rigidbody>()!.isKinematic);
        Assert.NotNull(LoadScene.instance);
        Assert.DoesNotContain(boot.Host.LogLines, l => l.Level >= LogLevel.Error);
    }
}
