/*
 * Checks the timing and end state of the CoroutineUtils routines: delays, frame waits, and the
 * lerps for numbers, movement, rotation, colour and materials. A test hands a routine to the Owner
 * behaviour and drives the host with frames of a chosen length, so each step's value can be worked
 * out by hand. StartRoutine runs a routine up to its first wait at once, using the delta time of
 * the frame before. StartAfterFrame therefore steps one frame first, and RunUntil then steps until
 * a callback has arrived. Time settings are static, which is why the class shares the GameHost
 * collection.
 */
using System.Collections;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;
using VLGameplay;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class CoroutineUtilsTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the host exists by the time the
    /// owner's GameObject is created.
    /// </summary>
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly Owner m_owner;

    public CoroutineUtilsTests()
    {
        // Long test frames count in full as game time rather than being cut to 1/3 s.
        Time.maximumDeltaTime = 5f;
        m_owner = new GameObject("Owner").AddComponent<Owner>();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Picks the routine under test in the time scale theory. It is public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Kind
    {
        Delay,
        DelayRealTime,
        WaitFrames,
        WaitForEndOfFrame,
        LerpFloat,
        MoveTo,
        Rotate,
    }

    /// <summary>
    /// A step that lands exactly on the duration does not end the lerp; one that passes it does.
    /// Frames of 0.25 reach 10 at 1 s and take one more step at 1.25 s, which clamping holds at 10.
    /// Frames of 0.375 pass 1 s on the third step, at 1.125, giving 11.25 unclamped.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, new[] { 2.5f, 5f, 7.5f, 10f, 10f })]
    [InlineData(false, 0.375f, new[] { 3.75f, 7.5f, 11.25f })]
    [InlineData(true, 0.5f, new[] { 5f, 10f, 10f })]
    [InlineData(false, 0.5f, new[] { 5f, 10f, 15f })]
    [InlineData(true, 2f, new[] { 10f })]
    public void LerpFloatPassesEachStepsValueAndFinishesOneStepLaterWithTheEndValue(bool clamp, float frame, float[] expected)
    {
        var values = new List<float>();
        float? finished = null;
        int valuesAtFinish = -1;

        StartAfterFrame(frame, CoroutineUtils.LerpFloat(0f, 10f, 1f, values.Add, v =>
        {
            finished = v;
            valuesAtFinish = values.Count;
        }, clamp: clamp));
        RunUntil(() => finished.HasValue, frame, "the finished callback");

        // The finished callback gets the exact end value 10 even when the last step overshot, and
        // that value is not sent through the value callback as well.
        Assert.Equal(expected, values);
        Assert.Equal(10f, finished);
        Assert.Equal(expected.Length, valuesAtFinish);
    }

    [Fact]
    public void MoveToSnapsOntoItsTargetAfterAnOvershootingStep()
    {
        Transform target = new GameObject("Moved").transform;
        var positions = new List<Vector3>();
        bool finished = false;
        // The overshoot lasts only until the routine finishes, so the position is sampled each
        // frame; the end position alone would not show it.
        m_owner.Sample = () => positions.Add(target.position);

        StartAfterFrame(0.375f, CoroutineUtils.MoveTo(target, Vector3.zero, new Vector3(10f, 0f, 0f), 1f, finishedCallback: () => finished = true, clamp: false));
        RunUntil(() => finished, 0.375f, "the move to finish");

        // Three steps of 0.375 make 1.125 of the way, so x reaches 11.25 before the finish puts it
        // back on 10.
        Assert.Equal(11.25f, positions.Max(p => p.x));
        Assert.Equal(new Vector3(10f, 0f, 0f), target.position);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void ANegativeOrZeroDurationLandsOnTheEnd(float duration)
    {
        Transform moved = new GameObject("Moved").transform;
        Transform scaled = new GameObject("Scaled").transform;
        var values = new List<float>();
        float? finished = null;

        m_host.Step(0.1f);
        m_owner.StartRoutine(CoroutineUtils.MoveToLocal(moved, Vector3.zero, Vector3.one, duration));
        m_owner.StartRoutine(CoroutineUtils.ScaleTo(scaled, Vector3.one, new Vector3(3f, 3f, 3f), duration));
        m_owner.StartRoutine(CoroutineUtils.LerpFloat(0f, 10f, duration, values.Add, v => finished = v));

        // No frame has run since the routines started, so both transforms must have reached their
        // ends inside StartRoutine.
        Assert.Equal(Vector3.one, moved.localPosition);
        Assert.Equal(new Vector3(3f, 3f, 3f), scaled.localScale);
        // A zero duration still takes one step, which passes 10 to the value callback, and
        // finishes a frame later. A negative duration takes no step and finishes at once with the
        // end value.
        float[] applied = duration < 0f ? [] : [10f];
        Assert.Equal(duration < 0f ? 10f : null, finished);
        Assert.Equal(applied, values);

        m_host.Step(0.1f);
        Assert.Equal(10f, finished);
        Assert.Equal(applied, values);
    }

    [Theory]
    [InlineData(Kind.Delay, false)]
    [InlineData(Kind.DelayRealTime, true)]
    [InlineData(Kind.WaitFrames, true)]
    [InlineData(Kind.WaitForEndOfFrame, true)]
    [InlineData(Kind.LerpFloat, false)]
    [InlineData(Kind.MoveTo, false)]
    [InlineData(Kind.Rotate, false)]
    public void TimeScaleZeroFreezesEveryRoutineButRealTimeAndFrameWaits(Kind kind, bool finishes)
    {
        Transform target = new GameObject("Target").transform;
        var values = new List<float>();
        bool finished = false;
        void Done() => finished = true;
        IEnumerator routine = kind switch
        {
            Kind.Delay => CoroutineUtils.Delay(0.1f, Done),
            Kind.DelayRealTime => CoroutineUtils.DelayRealTime(0.1f, Done),
            Kind.WaitFrames => CoroutineUtils.WaitFrames(3, Done),
            Kind.WaitForEndOfFrame => CoroutineUtils.WaitForEndOfFrame(Done),
            Kind.LerpFloat => CoroutineUtils.LerpFloat(0f, 1f, 0.1f, values.Add, _ => Done()),
            Kind.MoveTo => CoroutineUtils.MoveTo(target, Vector3.zero, Vector3.one, 0.1f, finishedCallback: Done),
            _ => CoroutineUtils.Rotate(target, new Vector3(0f, 90f, 0f), 10f, finishedCallback: Done),
        };

        Time.timeScale = 0f;
        // This frame makes the delta time 0 before the routine starts. Without it the first step
        // would use a delta from before the time scale changed.
        m_host.Step();
        m_owner.StartRoutine(routine);
        m_host.StepFrames(30);

        Assert.Equal(finishes, finished);
        // A frozen lerp may still call back each frame, but only with its start value.
        Assert.All(values, v => Assert.Equal(0f, v));
        Assert.Equal(Vector3.zero, target.position);
        Assert.Equal(Quaternion.identity, target.rotation);
    }

    /// <summary>
    /// Zero and negative counts call back inside StartRoutine, before any frame is stepped. The cap
    /// of 10 steps makes a callback that never comes fail the assertion instead of hanging the
    /// test.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void WaitFramesCallsBackAfterExactlyThatManyFrames(int frames, int framesUntilCalled)
    {
        int called = 0;
        int stepped = 0;

        m_owner.StartRoutine(CoroutineUtils.WaitFrames(frames, () => called++));
        while (called == 0 && stepped < 10)
        {
            m_host.Step();
            stepped++;
        }

        Assert.Equal((1, framesUntilCalled), (called, stepped));
    }

    [Fact]
    public void DelaysWaitTheirOwnClock()
    {
        var calls = new List<string>();
        Time.timeScale = 0.5f;
        m_owner.StartRoutine(CoroutineUtils.Delay(1f, () => calls.Add("game")));
        m_owner.StartRoutine(CoroutineUtils.DelayRealTime(1f, () => calls.Add("real")));

        // At half speed 1.05 s of frames make only 0.525 s of game time, so just the real time
        // delay is due. After another second game time stands at 1.025 s and the other delay
        // follows.
        m_host.RunFor(1.05f);
        Assert.Equal(["real"], calls);

        m_host.RunFor(1f);
        Assert.Equal(["real", "game"], calls);
    }

    [Fact]
    public void WaitForEndOfFrameCallsBackAfterTheFramesLateUpdates()
    {
        var order = new List<string>();
        m_owner.Late = () => order.Add("late");
        // The wait is started from Update so that the same frame's late updates are still to come.
        // The check on the list keeps it from being started again once something is recorded.
        m_owner.Sample = () =>
        {
            if (order.Count == 0)
            {
                m_owner.StartRoutine(CoroutineUtils.WaitForEndOfFrame(() => order.Add("end")));
            }
        };

        m_host.Step();

        Assert.Equal(["late", "end"], order);
    }

    /// <summary>
    /// The speed is a share of the turn per second, not degrees: speed 2 takes 0.5 s for 90 and for
    /// 170 degrees alike.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(170f)]
    public void RotateLandsOnTheTargetWhenOneOverItsSpeedHasPassedWhateverTheAngle(float angle)
    {
        Transform target = new GameObject("Turned").transform;
        bool finished = false;
        Quaternion goal = Quaternion.Euler(0f, angle, 0f);

        StartAfterFrame(0.125f, CoroutineUtils.Rotate(target, new Vector3(0f, angle, 0f), 2f, finishedCallback: () => finished = true));
        // Unlike the lerps above, this routine does not move on the step it is started in.
        Assert.Equal(Quaternion.identity, target.rotation);
        Steps(3, 0.125f);
        Assert.False(finished);
        // Three steps of 0.125 s at speed 2 cover 0.75 of the turn, leaving about a quarter of the
        // angle. The fourth step completes it and calls back.
        Assert.InRange(Quaternion.Angle(target.rotation, goal), angle * 0.2f, angle * 0.3f);

        m_host.Step(0.125f);

        Assert.True(finished);
        Assert.InRange(Quaternion.Angle(target.rotation, goal), 0f, 0.01f);
    }

    [Theory]
    [InlineData(true, 89.9f, 90.1f)]
    [InlineData(false, 110f, 140f)]
    public void RotateOverTimeEndsOnItsLastRotationWhichOnlyClampingKeepsAtTheTarget(bool clamp, float minAngle, float maxAngle)
    {
        Transform target = new GameObject("Turned").transform;
        // The curve ends at 1.5, so an unclamped turn of 90 degrees stops near 135. The routine
        // does not snap to its target on finishing, as MoveTo does, so the overshoot stays.
        var overshoot = AnimationCurve.Linear(0f, 0f, 1f, 1.5f);
        bool finished = false;

        StartAfterFrame(0.25f, CoroutineUtils.RotateOverTime(target, new Vector3(0f, 90f, 0f), 1f, overshoot, () => finished = true, clamp));
        RunUntil(() => finished, 0.25f, "the turn to finish");

        Assert.InRange(Quaternion.Angle(Quaternion.identity, target.rotation), minAngle, maxAngle);
    }

    [Fact]
    public void RotateOverTimeWithNoDurationLandsOnTheTargetAtOnce()
    {
        Transform target = new GameObject("Turned").transform;
        bool finished = false;

        m_owner.StartRoutine(CoroutineUtils.RotateOverTime(target, new Vector3(0f, 0f, 45f), 0f, finishedCallback: () => finished = true));

        Assert.True(finished);
        Assert.InRange(Quaternion.Angle(target.rotation, Quaternion.Euler(0f, 0f, 45f)), 0f, 0.01f);
    }

    /// <summary>
    /// With speed 0 the turn makes no progress and never finishes, yet it writes the start rotation
    /// each frame. A rotation set from elsewhere is therefore overwritten until the routine is
    /// stopped.
    /// </summary>
    [Fact]
    public void RotateWithoutASpeedHoldsTheStartRotationUntilItsOwnerStopsIt()
    {
        Transform target = new GameObject("Turned").transform;
        Quaternion start = Quaternion.Euler(10f, 0f, 0f);
        target.rotation = start;
        Routine turn = m_owner.StartRoutine(CoroutineUtils.Rotate(target, new Vector3(0f, 90f, 0f), 0f));

        m_host.StepFrames(30);
        target.rotation = Quaternion.identity;
        m_host.Step();
        Assert.InRange(Quaternion.Angle(target.rotation, start), 0f, 0.01f);
        Assert.True(turn.isRunning);

        m_owner.StopRoutine(turn);
        target.rotation = Quaternion.identity;
        m_host.Step();
        Assert.Equal(Quaternion.identity, target.rotation);
    }

    [Fact]
    public void TheAlphaFormsKeepTheColourReadWhenTheRoutineIsBuilt()
    {
        Image image = new GameObject("Image").AddComponent<Image>();
        image.color = Color.red;
        SpriteRenderer sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        var shared = new Material("Shared") { color = Color.green };
        sprite.sharedMaterial = shared;
        bool finished = false;

        // The routines are built here but started only after the colours turn blue. The fades must
        // still use red and green, which shows that the colour is read at the build call and not
        // at the first step.
        IEnumerator fadeImage = CoroutineUtils.LerpAlpha(image, 1f, 0f, 1f);
        IEnumerator fadeSprite = CoroutineUtils.LerpAlpha(sprite, 1f, 0f, 1f, finishedCallback: () => finished = true);
        image.color = Color.blue;
        sprite.material!.color = Color.blue;
        StartAfterFrame(0.25f, fadeImage);
        // Started without another frame, so it takes its first step with the same 0.25 s delta as
        // the image fade and the two stay level.
        m_owner.StartRoutine(fadeSprite);

        Assert.Equal(new Color(1f, 0f, 0f, 0.75f), image.color);
        // The sprite's fade acts on the renderer's own material: the sprite colour stays white,
        // and the shared material keeps its green.
        Assert.Equal(new Color(0f, 1f, 0f, 0.75f), sprite.material!.color);
        Assert.Equal(Color.white, sprite.color);
        Assert.Equal(Color.green, shared.color);
        RunUntil(() => finished, 0.25f, "the fade to finish");
        Assert.Equal(new Color(1f, 0f, 0f, 0f), image.color);
    }

    [Fact]
    public void TheColourFormsSetTheirTargetAndKeepTheLastStepsColour()
    {
        // The curve doubles progress: after 0.25 s the sprite is at 0.5, while the material
        // without a curve is at 0.25.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        SpriteRenderer sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        var material = new Material("Plain");
        var colours = new List<Color>();
        int finished = 0;

        StartAfterFrame(0.25f, CoroutineUtils.LerpSpriteColour(sprite, Color.black, Color.white, 1f, curve, () => finished++));
        m_owner.StartRoutine(CoroutineUtils.LerpMaterialColour(material, Color.black, Color.white, 1f, finishedCallback: () => finished++));
        m_owner.StartRoutine(CoroutineUtils.LerpColour(Color.black, Color.white, 1f, colours.Add, clamp: false, curve: curve));

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), sprite.color);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), material.color);
        RunUntil(() => finished == 2, 0.25f, "both colour routines to finish");
        Assert.Equal(Color.white, sprite.color);
        Assert.Equal(Color.white, material.color);
        // Unclamped LerpColour has no target to set, so its last value keeps the curve's overshoot
        // of 2. It has no finished callback here, but it started level with the other two and has
        // the same duration.
        Assert.Equal(new Color(2f, 2f, 2f, 1f), colours[^1]);
    }

    [Fact]
    public void TheSkinnedMeshMaterialClosesEachStepsFractionOfTheRemainingDistance()
    {
        SkinnedMeshRenderer mesh = new GameObject("Mesh").AddComponent<SkinnedMeshRenderer>();
        var start = new Material("Start") { color = Color.black };
        start.SetFloat("_Glow", 0f);
        mesh.sharedMaterial = start;
        var end = new Material("End") { color = Color.white };
        end.SetFloat("_Glow", 8f);
        var glow = new List<float>();
        Material? finished = null;

        StartAfterFrame(0.5f, CoroutineUtils.LerpSkinnedMeshMaterial(mesh, end, 1f, m => glow.Add(m.GetFloat("_Glow")), finishedCallback: m => finished = m));
        RunUntil(() => finished is not null, 0.5f, "the material routine to finish");

        // Half of the second takes the glow from 0 to 4, the full second reaches 8, and the step
        // past the end repeats 8.
        Assert.Equal([4f, 8f, 8f], glow);
        // The callback receives the end material itself, while the renderer keeps a separate one
        // with the end's values. The start material must stay black, since other renderers could
        // share it.
        Assert.Same(end, finished);
        Assert.NotSame(end, mesh.material);
        Assert.Equal(Color.white, mesh.material!.color);
        Assert.Equal(Color.black, start.color);
    }

    [Fact]
    public void AMissingRequiredCallbackStopsTheRoutineWithAnError()
    {
        Routine lerp = m_owner.StartRoutine(CoroutineUtils.LerpFloat(0f, 1f, 1f, null!));
        Routine wait = m_owner.StartRoutine(CoroutineUtils.WaitFrames(1, null!));
        // The missing callback is reported through the host's log and does not throw into the
        // test. Two frames are enough for the one-frame wait to come due.
        m_host.StepFrames(2);

        Assert.False(lerp.isRunning);
        Assert.False(wait.isRunning);
        Assert.Contains(m_host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("without a value callback", StringComparison.Ordinal));
        Assert.Contains(m_host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("without a finished callback", StringComparison.Ordinal));
    }

    [Fact]
    public void ADestroyedTargetStopsTheRoutineAtItsNextStep()
    {
        var moved = new GameObject("Moved");
        bool finished = false;
        Routine move = m_owner.StartRoutine(CoroutineUtils.MoveTo(moved.transform, Vector3.zero, Vector3.one, 1f, finishedCallback: () => finished = true));

        // The target goes away while the move is under way. The routine must notice it when it
        // next resumes, log an error with the object's name and end without calling the finished
        // callback.
        EngineObject.Destroy(moved);
        m_host.StepFrames(3);

        Assert.False(move.isRunning);
        Assert.False(finished);
        Assert.Contains(m_host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("\"Moved\" was destroyed", StringComparison.Ordinal));
    }

    private void Steps(int frames, float frame)
    {
        for (int i = 0; i < frames; i++)
        {
            m_host.Step(frame);
        }
    }

    /// <summary>
    /// Makes the given frame length the current delta time before the routine starts, because its
    /// first step is taken inside StartRoutine. A lerp over 1 s started after a 0.25 s frame is
    /// thus a quarter done on return.
    /// </summary>
    private void StartAfterFrame(float frame, IEnumerator routine)
    {
        m_host.Step(frame);
        m_owner.StartRoutine(routine);
    }

    /// <summary>
    /// Checks the condition before each step, so one that already holds costs no frame. The frame
    /// length must be above zero, because it alone moves the budget on; frames of 0.25 s allow 40
    /// steps.
    /// </summary>
    private void RunUntil(Func<bool> condition, float frame, string what)
    {
        const float budgetSeconds = 10f;
        for (float t = 0f; t < budgetSeconds; t += frame)
        {
            if (condition())
            {
                return;
            }

            m_host.Step(frame);
        }

        Assert.Fail($"Timed out after {budgetSeconds} game seconds waiting for {what}");
    }

    /// <summary>Owns the routines; calls <see cref="Sample"/> after each frame's updates and <see cref="Late"/> in the late updates.</summary>
    public sealed class Owner : Behaviour
    {
        public Action? Sample { get; set; }

        public Action? Late { get; set; }

        /// <summary>
        /// A hook that is not set is skipped. One that is set keeps running each frame until it is
        /// replaced, so a test's hook must cope with repeated calls.
        /// </summary>
        protected override void Update() => Sample?.Invoke();

        protected override void LateUpdate() => Late?.Invoke();
    }
}
