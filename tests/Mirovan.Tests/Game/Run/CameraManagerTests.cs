/*
 * Checks how CameraManager picks the live camera, rebinds its slots and passes shakes, update
 * methods and animator flags on. The constructor builds a rig around a rocket object, and each
 * test calls the manager, steps the host and reads the result from CameraSystem.current. The
 * manager only sets priorities and targets; the camera system acts on them during a step, so a
 * test must step before it asks which camera is active.
 */
using Mirovan.Content;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

/// <summary>
/// CameraManager.instance, CameraSystem.current and Time.timeScale are static, so these tests must
/// not run beside others that use a host.
/// </summary>
[Collection("GameHost")]
public sealed class CameraManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the rocket is created.
    /// </summary>
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly GameObject m_rocket = new("Rocket");
    private readonly CameraManager m_manager;

    public CameraManagerTests()
    {
        m_manager = CameraRig.Build(m_rocket.transform);
        // One frame passes before the test body, so the rig has been through its first update.
        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The rig has five cameras, at indices 0 to 4, so the value 5 names none. It is still stored
    /// as the current type, and every priority then becomes zero.
    /// </summary>
    [Theory]
    [InlineData(CameraType.Menu_00)]
    [InlineData(CameraType.Run_01)]
    [InlineData(CameraType.Explosion_02)]
    [InlineData(CameraType.LaunchCamera_03)]
    [InlineData(CameraType.Evil_04)]
    [InlineData((CameraType)5)]
    public void Activating_a_camera_gives_it_priority_one_and_every_other_zero(CameraType type)
    {
        // Another camera is made live first, so that the test also sees its priority being taken
        // away.
        m_manager.ActivateCamera(CameraType.Run_01);
        m_manager.ActivateCamera(type);
        m_host.Step();

        Assert.Equal(type, m_manager.currentCameraType);
        for (int i = 0; i < m_manager.vCams.Count; i++)
        {
            Assert.Equal(i == (int)type ? 1 : 0, m_manager.vCams[i]!.priority);
        }

        // For the value 5 there is no camera to compare with, and indexing the list would throw.
        if ((int)type < m_manager.vCams.Count)
        {
            Assert.Same(m_manager.vCams[(int)type], CameraSystem.current!.activeVirtualCamera);
        }
    }

    [Fact]
    public void A_bound_level_camera_takes_the_slot_and_blends_to_the_menu_camera_with_a_one_second_ease_in()
    {
        m_manager.MenuCamera();
        m_host.Step();
        VirtualCamera level = new GameObject("LevelCam_Test").AddComponent<VirtualCamera>();

        m_manager.BindCamera(level, CameraType.Evil_04);

        Assert.Same(level, m_manager.vCams[4]);
        // Binding gives the new camera priority one straight away while the menu camera still has
        // its own; the next activation settles which of them keeps it.
        Assert.Equal(1, level.priority);
        Assert.Equal(1, m_manager.vCams[0]!.priority);
        // Blends are matched by camera name, so the entry carries the name of the level camera's
        // object and stands first in the list.
        CameraBlendEntry first = m_manager.blendlist.customBlends[0];
        Assert.Equal(("LevelCam_Test", CameraRig.NameOf(CameraType.Menu_00)), (first.from, first.to));

        m_manager.EvilCamera();
        m_host.Step();
        Assert.Same(level, CameraSystem.current!.activeVirtualCamera);
        m_manager.ActivateCamera(CameraType.Menu_00);
        m_host.Step();

        CameraActivation last = CameraSystem.current.activations[^1];
        Assert.Same(level, last.from);
        Assert.Same(m_manager.vCams[0], last.to);
        // The activation record shows the blend that was really used, not just the entry that was
        // added.
        Assert.Equal((CameraBlendStyle.EaseIn, 1f), (last.style, last.seconds));
    }

    [Fact]
    public void The_explosion_camera_stays_where_the_chase_left_it_until_the_chase_view_returns()
    {
        m_manager.DefaultCamera();
        VirtualCamera explosion = m_manager.vCams[2]!;
        Assert.Same(m_rocket.transform, m_manager.vCams[1]!.follow);
        Assert.Same(m_rocket.transform, explosion.lookAt);
        // The explosion camera is not live yet but already tracks the rocket, so sixty frames
        // bring it to the place where the explosion view should start.
        m_rocket.transform.position = new Vector3(0f, 50f, 30f);
        m_host.StepFrames(60);
        Vector3 left = explosion.transform.position;

        // Switching to the explosion view clears both targets, so moving the rocket afterwards
        // must not move the camera.
        m_manager.ExplosionCamera();
        m_rocket.transform.position = new Vector3(0f, 10f, 80f);
        m_host.StepFrames(60);

        Assert.Null(explosion.follow);
        Assert.Null(explosion.lookAt);
        Assert.Equal(left, explosion.transform.position);
        Assert.Same(explosion, CameraSystem.current!.activeVirtualCamera);

        m_manager.DefaultCamera();
        m_host.StepFrames(60);
        // The rocket has moved 40 units down and 50 along z, about 64 in all, so a distance under
        // 20 shows that the camera follows it again.
        Assert.True(Vector3.Distance(explosion.transform.position, m_rocket.transform.position) < 20f);
    }

    [Fact]
    public void Shakes_fire_their_own_impulse_source_and_update_methods_reach_the_camera_system()
    {
        m_manager.CameraShake();
        m_manager.LongCameraShake();
        m_manager.LongCameraShake();
        m_manager.ChangeUpdateMethod(CameraUpdateMethod.FixedUpdate, CameraUpdateMethod.LateUpdate);

        // One short and two long shakes are counted on separate sources, so a call sent to the
        // wrong source would change both counts.
        Assert.Single(m_manager.ShortImpulse!.impulses);
        Assert.Equal(2, m_manager.LongImpulse!.impulses.Count);
        Assert.Equal(CameraUpdateMethod.FixedUpdate, CameraSystem.current!.updateMethod);
        Assert.Equal(CameraUpdateMethod.LateUpdate, CameraSystem.current.blendUpdateMethod);
    }

    [Fact]
    public void A_delayed_activation_waits_real_time_and_gives_way_to_the_launch_camera()
    {
        m_manager.MenuCamera();
        m_manager.DelayedCameraActivation(0.5f, CameraType.Evil_04);
        // With game time stopped, only a delay measured in real time can run out.
        Time.timeScale = 0f;
        m_host.StepFrames(20);
        Assert.Equal(CameraType.Menu_00, m_manager.currentCameraType);
        // The delay of 0.5 s must end between frame 20 and frame 40, which holds at 60 frames a
        // second: about 0.33 s, then 0.67 s.
        m_host.StepFrames(20);
        Assert.Equal(CameraType.Evil_04, m_manager.currentCameraType);

        m_manager.LaunchCamera();
        // The launch camera is live, so this request is dropped although twenty frames are well
        // past its 0.1 s.
        m_manager.DelayedCameraActivation(0.1f, CameraType.Menu_00);
        m_host.StepFrames(20);
        Assert.Equal(CameraType.LaunchCamera_03, m_manager.currentCameraType);
    }

    [Fact]
    public void The_debug_overlay_offers_one_button_per_camera_while_it_is_visible()
    {
        m_host.Step();
        Assert.Null(OverlayGUI.Find(nameof(CameraType.Explosion_02)));

        m_manager.debugGUIVisible = true;
        // The buttons exist only once a frame has been run with the overlay visible.
        m_host.Step();
        OverlayElement button = OverlayGUI.Find(nameof(CameraType.Explosion_02))!;
        Assert.Equal(new Rect(0f, 110f, 300f, 50f), button.rect);
        Assert.Equal(40, button.style.fontSize);

        OverlayGUI.Click(nameof(CameraType.Explosion_02));
        // The click takes effect during the next frame, when the overlay runs again.
        m_host.Step();
        Assert.Equal(CameraType.Explosion_02, m_manager.currentCameraType);
    }

    [Fact]
    public void The_bake_camera_zooms_through_its_animator_and_the_simple_switcher_shows_one_camera()
    {
        var controller = new AnimatorController("Bake");
        controller.AddLayer("Base Layer");
        // The flag has to be declared on the controller before the manager can set it and the test
        // can read it back.
        controller.AddParameter(CameraManager.bakeCameraZoomIn, AnimatorControllerParameterType.Bool);
        Animator animator = new GameObject("BakeCamera").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        m_manager.bakeCameraAnimator = animator;

        m_manager.BakeZoomInAnim(true);
        Assert.True(animator.GetBool(CameraManager.bakeCameraZoomIn));
        m_manager.BakeZoomInAnim(false);
        Assert.False(animator.GetBool(CameraManager.bakeCameraZoomIn));

        CamerasController switcher = new GameObject("Switcher").AddComponent<CamerasController>();
        switcher.cams = [.. m_manager.vCams];
        switcher.ChangeCamera(3);
        // The switcher works by turning objects on and off, so only index 3 stays active, whereas
        // the manager leaves its cameras on and changes priorities.
        Assert.Equal([false, false, false, true, false], switcher.cams.Select(c => c!.gameObject.activeSelf));
    }

    [Fact]
    public void A_second_camera_manager_removes_its_own_object()
    {
        var second = new GameObject("Second");
        second.AddComponent<CameraManager>();
        m_host.Step();

        // The later manager gives way: its whole object is destroyed, not just the component, and
        // the first one remains the instance.
        Assert.False(second.IsAlive);
        Assert.Same(m_manager, CameraManager.instance);
    }
}
