/*
 * Checks the animator component as a game object uses it, with a host that advances frames of 0.25
 * s. The constructor attaches an animator whose controller has a looping state, a two-second
 * movement and a zero-length state; a test then requests states or sets parameters, steps the host
 * and reads the state or the transform. A request shows after the next step, when the pose has
 * also been written to the object. The tests share the host's xUnit collection, so they do not run
 * in parallel with others in it, and Dispose ends the host after each test.
 */
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Tests.Animation;

[Collection("GameHost")]
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order they are written, so the host exists before the game
    /// object below is created.
    /// </summary>
    private readonly GameHost m_host = new(new GameHostOptions { FrameLength = 0.25f });
    private readonly AnimatorController m_controller = new("Popup");
    private readonly GameObject m_object = new("popup");
    private readonly Animator m_animator;

    public AnimatorTests()
    {
        AnimatorControllerLayer layer = m_controller.AddLayer("Base Layer");
        layer.AddState("Idle", new AnimationClip("idle", 1f) { isLooping = true });
        layer.AddState("Outro", new AnimationClip("outro").SetLocalPositionLine(new Vector3(0f, 10f, 0f), new Vector3(0f, 20f, 0f), 2f));
        layer.AddState("Flash", new AnimationClip("flash"));
        m_controller.AddParameter("Open", AnimatorControllerParameterType.Bool);
        m_animator = m_object.AddComponent<Animator>();
        m_animator.runtimeAnimatorController = m_controller;
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ARequestedStateShowsFromTheNextFrameWithItsNormalizedTime()
    {
        m_animator.Play("Outro", 0, 0f);
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        m_host.Step();
        AnimatorStateInfo info = m_animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Animator.StringToHash("Outro"), info.shortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Outro"), info.fullPathHash);
        // One frame of 0.25 s in a 2 s clip is 0.125.
        Assert.Equal(0.125f, info.normalizedTime, 0.0001f);
        Assert.Equal(2f, info.length);
        Assert.Equal(2f, m_animator.GetCurrentAnimatorClipInfo(0).Single().clip.length);

        // Seven more frames make 2 s in all, which is exactly the end of the clip and of its line.
        m_host.StepFrames(7);
        Assert.Equal(1f, m_animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.0001f);
        Assert.Equal(new Vector3(0f, 20f, 0f), m_object.transform.localPosition);
    }

    [Fact]
    public void AZeroLengthClipReadsAsFinishedAfterItsFirstFrame()
    {
        m_animator.Play("Flash", 0, 0f);
        m_host.Step();
        AnimatorStateInfo info = m_animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Flash"));
        Assert.Equal(0f, m_animator.GetCurrentAnimatorClipInfo(0).Single().clip.length);
        Assert.True(info.normalizedTime >= 1f);
    }

    [Fact]
    public void LateCallbacksSeeThePoseOfTheirFrame()
    {
        var reader = m_object.AddComponent<LatePositionReader>();
        // Playback starts at 1 s, half of the clip, and one frame takes it to 1.25 s, or 0.625.
        // That puts the pose at 16.25, which LateUpdate must already see in the same frame.
        m_animator.Play("Outro", 0, 0.5f);
        m_host.Step();
        Assert.Equal(new Vector3(0f, 16.25f, 0f), reader.seen);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0.25f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.75f)]
    public void TheUpdateModeDecidesWhetherTimeScaleZeroHoldsTheAnimator(AnimatorUpdateMode mode, float expected)
    {
        m_animator.updateMode = mode;
        m_animator.Play("Idle", 0, 0f);
        m_host.Step();
        // The first frame, run at normal scale, gives 0.25 in the 1 s clip. The two frozen frames
        // add 0.5 in unscaled mode alone.
        Time.timeScale = 0f;
        m_host.StepFrames(2);
        Assert.Equal(expected, m_animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.0001f);
    }

    [Fact]
    public void SpeedScalesPlaybackAndASwitchedOffAnimatorStartsOverWhenBack()
    {
        m_animator.speed = 2f;
        m_animator.Play("Outro", 0, 0f);
        // At double speed a frame plays 0.5 s, a quarter of the 2 s clip.
        m_host.Step();
        Assert.Equal(0.25f, m_animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.0001f);

        m_animator.enabled = false;
        m_host.Step();
        Assert.Equal(0.25f, m_animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.0001f);
        // While switched off, the animator still answers with the state it stopped in. Switching
        // it on returns it to Idle at once, before another frame runs.
        m_animator.enabled = true;
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void ParametersDriveTransitionsAndUnknownNamesAreLogged()
    {
        m_controller.layers[0].states[0].AddTransition(m_controller.layers[0].states[1]).AddCondition(AnimatorConditionMode.If, 0f, "Open");
        // The controller is assigned again after the transition is added, so the animator starts
        // from the edited graph.
        m_animator.runtimeAnimatorController = m_controller;
        m_animator.SetBool("Open", true);
        Assert.True(m_animator.GetBool("Open"));
        m_host.Step();
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("Outro"));

        // An unknown parameter name does not throw; it leaves a warning that contains the name.
        m_animator.SetFloat("Nothing", 1f);
        Assert.Contains(m_host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("Nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void ClipHooksCallTheNamedMethodsOnTheObject()
    {
        // The hook is put on the clip after the controller was assigned and still fires. Frames
        // end at 0.25, 0.5 and 0.75 s, so the second one passes 0.3 s and the count stays at 1.
        m_controller.layers[0].states[1].motion!.AddEvent(0.3f, "OnJump");
        var hooks = m_object.AddComponent<JumpHooks>();
        m_animator.Play("Outro", 0, 0f);
        m_host.StepFrames(3);
        Assert.Equal(1, hooks.jumps);
    }

    [Fact]
    public void ACopyOfTheObjectPlaysOnItsOwn()
    {
        m_animator.Play("Outro", 0, 0f);
        m_host.Step();
        GameObject copy = EngineObject.Instantiate(m_object);
        Animator copied = copy.GetComponent<Animator>()!;
        // The copy begins in the default state although its source was copied in the middle of
        // Outro.
        Assert.True(copied.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        m_host.Step();
        Assert.True(m_animator.GetCurrentAnimatorStateInfo(0).IsName("Outro"));
    }

    /// <summary>
    /// Records the position as it stands in LateUpdate, to show that the animator has written its
    /// pose by then.
    /// </summary>
    private sealed class LatePositionReader : Behaviour
    {
        public Vector3 seen { get; private set; }

        protected override void LateUpdate() => seen = transform.localPosition;
    }

    /// <summary>
    /// Receives the clip hook. OnJump is found by the name given to AddEvent, so renaming one
    /// without the other breaks the call.
    /// </summary>
    private sealed class JumpHooks : Behaviour
    {
        public int jumps { get; private set; }

        public void OnJump() => jumps++;
    }
}
