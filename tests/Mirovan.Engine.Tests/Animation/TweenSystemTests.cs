/*
 * Checks the tween engine without a host: each test passes scaled and unscaled time to Step and
 * reads the values the tweens write. Liveness of targets comes from a callback over a set of dead
 * objects, so a test destroys a target by adding it to that set. Tweens are configured by chained
 * calls before the first Step and leave the system's list when they complete, unless auto-kill is
 * switched off. Besides values, the tests check callbacks, awaited tasks, operations by target,
 * shakes, angles, colours and restarts.
 */
using Mirovan.Engine.Animation;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Tests.Animation;

public class TweenSystemTests
{
    private readonly HashSet<object> m_dead = [];
    private readonly TweenSystem m_system;
    private float m_value;

    public TweenSystemTests()
    {
        // The system asks this callback whether a target still lives.
        m_system = new TweenSystem(isAlive: t => !m_dead.Contains(t));
    }

    [Theory]
    [InlineData(false, 0.5f, 1f, 5f)]
    [InlineData(false, 0f, 1f, 0f)]
    [InlineData(true, 0f, 1f, 10f)]
    [InlineData(true, 1f, 0.25f, 2.5f)]
    public void ScaledTweensFollowGameTimeAndUnscaledFollowRealTime(bool unscaled, float scaledDelta, float unscaledDelta, float expected)
    {
        Tween tween = m_system.To(0f, 10f, 2f, v => m_value = v).SetEase(Ease.Linear).SetUnscaled(unscaled);
        m_system.Step(scaledDelta, unscaledDelta);
        m_system.Step(scaledDelta, unscaledDelta);
        Assert.Equal(expected, m_value, 0.0001f);
        // The expected value doubles as the completion flag: the row that reaches 10 has run its
        // full 2 s and must also have left the list.
        Assert.Equal(expected == 10f, tween.isComplete);
        Assert.Equal(expected == 10f, !m_system.tweens.Contains(tween));
    }

    [Fact]
    public void TheDefaultEaseShapesNewTweensAndTheEndValueIsExact()
    {
        m_system.defaultEase = Ease.InQuad;
        m_system.To(() => m_value, v => m_value = v, 8f, 1f);
        m_system.Step(0.5f, 0.5f);
        // A quadratic ease-in at half time gives 0.25 × 8 = 2.
        Assert.Equal(2f, m_value, 0.0001f);
        // The total of 1.2 s runs past the duration, and the value must land on 8 exactly, hence
        // no tolerance in the check.
        m_system.Step(0.7f, 0.7f);
        Assert.Equal(8f, m_value);
        Assert.Empty(m_system.tweens);
    }

    [Fact]
    public void ADelayWaitsBeforeTheStartValueIsRead()
    {
        m_system.To(() => m_value, v => m_value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        m_system.Step(0.25f, 0.25f);
        // This change falls within the delay, so the tween must start from 4. The next step leaves
        // 0.25 s after the delay, giving 4 + 0.25 × 6 = 5.5.
        m_value = 4f;
        m_system.Step(0.5f, 0.5f);
        Assert.Equal(5.5f, m_value, 0.0001f);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 2.5f, 5f, 10f)]
    [InlineData(LoopType.Incremental, 2.5f, 25f, 30f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f, 10f)]
    public void LoopsRepeatThePassByTheirType(LoopType type, float at, float valueThere, float finalValue)
    {
        int steps = 0;
        m_system.To(0f, 10f, 1f, v => m_value = v).SetEase(Ease.Linear).SetLoops(3, type).OnStepComplete(() => steps++);
        // One step may cross several passes. At 2.5 s the third pass is half done: Incremental
        // adds two full passes of 10 and gives 25, while Yoyo is running forwards again. At 1.25 s
        // Yoyo is on its way back, at 7.5.
        m_system.Step(at, at);
        Assert.Equal(valueThere, m_value, 0.0001f);
        m_system.Step(5f, 5f);
        Assert.Equal(finalValue, m_value, 0.0001f);
        // Passes crossed within a single step are counted one by one, so two steps still report
        // three.
        Assert.Equal(3, steps);
    }

    [Fact]
    public void KillingWithCompletionJumpsToTheEndAndCallsBack()
    {
        var events = new List<string>();
        Tween tween = m_system.To(0f, 10f, 1f, v => m_value = v).OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        m_system.Step(0.1f, 0.1f);
        tween.Kill(complete: true);
        Assert.Equal(10f, m_value);
        // Completion is reported before the kill.
        Assert.Equal(["complete", "kill"], events);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void KillingWithoutCompletionStopsWhereItStands()
    {
        bool completed = false;
        Tween tween = m_system.To(0f, 10f, 1f, v => m_value = v).SetEase(Ease.Linear).OnComplete(() => completed = true);
        m_system.Step(0.5f, 0.5f);
        tween.Kill();
        // The further step shows that a killed tween no longer writes its value.
        m_system.Step(1f, 1f);
        Assert.Equal(5f, m_value, 0.0001f);
        Assert.False(completed);
    }

    [Fact]
    public void ATweenOfADestroyedTargetEndsSilentlyAndReleasesItsAwaiters()
    {
        object target = new();
        bool called = false;
        // Both callbacks set the same flag, so the later check covers completion and kill alike.
        Tween tween = m_system.To(0f, 10f, 1f, v => m_value = v, target).OnComplete(() => called = true).OnKill(() => called = true);
        Task done = tween.AsTask();
        m_system.Step(0.2f, 0.2f);
        m_dead.Add(target);
        float before = m_value;
        m_system.Step(0.2f, 0.2f);
        Assert.Equal(before, m_value);
        Assert.False(called);
        // No callback runs, but the task still ends; otherwise code awaiting a destroyed target
        // would hang.
        Assert.True(done.IsCompleted);
        Assert.False(tween.keepsWaiting);
    }

    [Fact]
    public void APausedTweenOfADestroyedTargetIsRemovedToo()
    {
        object target = new();
        // Pausing stops the clock but not the check for a dead target, so the tween does not
        // linger in the list.
        Tween tween = m_system.To(0f, 10f, 1f, v => m_value = v, target).Pause();
        m_dead.Add(target);
        m_system.Step(0.1f, 0.1f);
        Assert.False(tween.isActive);
        Assert.Empty(m_system.tweens);
    }

    [Fact]
    public void TheTaskEndsWhenTheTweenCompletes()
    {
        Task done = m_system.To(0f, 1f, 0.5f, v => m_value = v).AsTask();
        m_system.Step(0.4f, 0.4f);
        Assert.False(done.IsCompleted);
        m_system.Step(0.4f, 0.4f);
        Assert.True(done.IsCompletedSuccessfully);
    }

    [Fact]
    public void TargetOperationsReachEveryTweenOfTheTarget()
    {
        object a = new();
        object b = new();
        float va = 0f;
        float vb = 0f;
        // One tween of the first target opts out of auto-kill, yet the Kill below removes it like
        // the other.
        m_system.To(0f, 1f, 1f, v => va = v, a).SetAutoKill(false);
        m_system.To(0f, 1f, 1f, v => vb = v, a);
        m_system.To(0f, 1f, 1f, v => m_value = v, b);
        // The operations answer how many tweens they reached. The second target's tween is not
        // counted and keeps running.
        Assert.Equal(2, m_system.Pause(a));
        m_system.Step(0.5f, 0.5f);
        Assert.Equal(0f, va);
        Assert.True(m_value > 0f);
        Assert.Equal(2, m_system.Play(a));
        Assert.True(m_system.IsTweening(a));
        Assert.Equal(2, m_system.Kill(a, complete: true));
        Assert.Equal(1f, va);
        Assert.Equal(1f, vb);
        Assert.False(m_system.IsTweening(a, alsoPaused: true));
    }

    [Fact]
    public void AShakeWandersAroundTheStartAndReturnsExactly()
    {
        Vector3 position = new(1f, 2f, 3f);
        m_system.Shake(() => position, p => position = p, 1f, new Vector3(2f, 2f, 0f), vibrato: 10, randomness: 90f, fadeOut: true);
        float furthest = 0f;
        // Nineteen steps of 0.05 s stop at 0.95 s, just short of the end, so the shake is still
        // active for each check.
        for (int i = 0; i < 19; i++)
        {
            m_system.Step(0.05f, 0.05f);
            furthest = MathF.Max(furthest, Vector3.Distance(position, new Vector3(1f, 2f, 3f)));
            // The strength along z is 0, so that axis must not move at all.
            Assert.Equal(3f, position.z);
            // The strength limits the whole offset, not each axis on its own: 2 along both x and y
            // could otherwise reach about 2.83. The extra 0.0001 allows for rounding.
            Assert.True(Vector3.Distance(position, new Vector3(1f, 2f, 3f)) <= 2.0001f);
        }

        // Guards against a shake that stays within the limit by hardly moving.
        Assert.True(furthest > 0.5f);
        m_system.Step(0.1f, 0.1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), position);
    }

    [Fact]
    public void EulerTweensTakeTheShortWayUnlessToldOtherwise()
    {
        var angles = new Vector3(0f, 350f, 0f);
        m_system.ToEuler(() => angles, a => angles = a, new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        m_system.Step(0.5f, 0.5f);
        // The short way from 350 to 10 is 20 degrees forwards, and its middle is written as 360
        // without wrapping to 0.
        Assert.Equal(360f, angles.y, 0.001f);

        var spin = Vector3.zero;
        // FastBeyond360 keeps the full two turns, so a quarter of the time gives 180. The short
        // way to 720 would be no turn at all.
        m_system.ToEuler(() => spin, a => spin = a, new Vector3(0f, 0f, 720f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        m_system.Step(0.25f, 0.25f);
        Assert.Equal(180f, spin.z, 0.001f);
    }

    [Fact]
    public void AColourFlashAlternatesAndAnEvenCountEndsWhereItStarted()
    {
        Color colour = Color.black;
        // Four flashes in one second last 0.25 s each: white at 0.25, black at 0.5, and black
        // again at the end because the count is even.
        m_system.To(() => colour, c => colour = c, Color.white, 1f).SetEase(Ease.Flash, 4f);
        m_system.Step(0.25f, 0.25f);
        Assert.Equal(Color.white, colour);
        m_system.Step(0.25f, 0.25f);
        Assert.Equal(Color.black, colour);
        m_system.Step(0.6f, 0.6f);
        Assert.Equal(Color.black, colour);
    }

    [Fact]
    public void RestartReplaysFromTheFirstStartValue()
    {
        // Without auto-kill the finished tween stays available for Restart.
        Tween tween = m_system.To(() => m_value, v => m_value = v, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        m_system.Step(2f, 2f);
        Assert.True(tween.isComplete);
        tween.Restart();
        // Restart writes the first start value at once, before any step. Reading the start anew
        // would give 10, where the tween had ended, and leave nothing to animate.
        Assert.Equal(0f, m_value);
        m_system.Step(0.5f, 0.5f);
        Assert.Equal(5f, m_value, 0.0001f);
        Assert.Equal(0.5f, tween.ElapsedPercentage());
    }
}
