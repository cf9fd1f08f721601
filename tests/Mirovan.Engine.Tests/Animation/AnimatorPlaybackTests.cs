/*
 * Drives the animator's state machine directly, without a game host, by handing it time steps and
 * reading back states, parameters, poses and fired events. The constructor builds one controller
 * whose layer has a looping state, a one-second movement and a zero-length state, and xUnit makes
 * a new instance per test, so a transition or event added in one test does not reach another. A
 * test first adds what it needs to the controller, then creates the playback, requests a state or
 * sets a parameter, and calls Update before it checks the result. Requests and parameter changes
 * show in the current state after that Update.
 */
using Mirovan.Engine.Animation;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    private readonly AnimatorController m_controller = new("Button");
    private readonly AnimatorControllerLayer m_base;
    private readonly AnimatorState m_idle;
    private readonly AnimatorState m_pop;
    private readonly AnimatorState m_instant;
    /// <summary>
    /// Receives the events fired by Update. The list is not cleared between updates, so a check
    /// sees what has fired since the test began.
    /// </summary>
    private readonly List<AnimatorPlayback.FiredEvent> m_events = [];

    public AnimatorPlaybackTests()
    {
        // Idle is added first and is the state a fresh playback reports. The clip lengths carry
        // the arithmetic of the tests: 2 s for Idle, 1 s for Pop and 0 for Instant.
        m_base = m_controller.AddLayer("Base Layer");
        m_idle = m_base.AddState("Idle", new AnimationClip("idle", 2f) { isLooping = true });
        m_pop = m_base.AddState("Pop", new AnimationClip("pop").SetLocalPositionLine(new Vector3(0f, 10f, 0f), new Vector3(0f, 20f, 0f), 1f));
        m_instant = m_base.AddState("Instant", new AnimationClip("instant"));
        m_controller.AddParameter("Open", AnimatorControllerParameterType.Bool);
        m_controller.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        m_controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
    }

    [Fact]
    public void NameHashesAreStableCrc32()
    {
        // 0xCBF43926 is the standard check value of CRC-32 for the digits 1 to 9. The cast is
        // unchecked because the value exceeds int.MaxValue, so such hashes come out negative.
        Assert.Equal(unchecked((int)0xCBF43926u), AnimationHash.StringToHash("123456789"));
        Assert.Equal(0, AnimationHash.StringToHash(string.Empty));
        Assert.Equal(AnimationHash.StringToHash("Pop"), m_pop.nameHash);
        Assert.Equal(AnimationHash.StringToHash("Base Layer.Pop"), m_pop.fullPathHash);
    }

    /// <summary>
    /// The last name has letters that take two bytes in UTF-8, so hashing its characters instead of
    /// its bytes would give another number.
    /// </summary>
    [Theory]
    [InlineData("a", 0xE8B7BE43u)]
    [InlineData("Idle", 0x7C161A2Bu)]
    [InlineData("Base Layer.Pop", 0x870E3B8Fu)]
    [InlineData("Grüße", 0xFBD37071u)]
    public void NameHashesMatchTheCrc32OfTheNamesUtf8Bytes(string name, uint crc) =>
        Assert.Equal(unchecked((int)crc), AnimationHash.StringToHash(name));

    [Fact]
    public void APlayTakesEffectAtTheNextUpdateAndTimeIsNormalizedByTheClipLength()
    {
        var playback = new AnimatorPlayback(m_controller);
        // Play answers true as soon as the request is accepted, yet the layer still reports Idle
        // until the next Update.
        Assert.True(playback.Play(m_pop.nameHash, 0, 0f));
        Assert.Equal(m_idle.nameHash, playback.GetCurrent(0).shortNameHash);

        playback.Update(0.25f, m_events);
        AnimatorStateInfo info = playback.GetCurrent(0);
        Assert.Equal(m_pop.nameHash, info.shortNameHash);
        Assert.True(info.IsName("Pop"));
        Assert.True(info.IsName("Base Layer.Pop"));
        Assert.Equal(0.25f, info.normalizedTime, 0.0001f);
        // A quarter of the way along the line from 10 to 20 is 12.5. The argument is the position
        // used where no clip supplies one.
        Assert.Equal(new Vector3(0f, 12.5f, 0f), playback.SampleLocalPosition(Vector3.zero));

        // Pop does not loop, so its normalized time runs on past 1 to 1.25 while the sampled
        // position holds at the end of the line.
        playback.Update(1f, m_events);
        Assert.Equal(1.25f, playback.GetCurrent(0).normalizedTime, 0.0001f);
        Assert.Equal(new Vector3(0f, 20f, 0f), playback.SampleLocalPosition(Vector3.zero));
    }

    [Fact]
    public void PlayingFromANormalizedTimeStartsPartWayAndAnUnknownStateIsRefused()
    {
        var playback = new AnimatorPlayback(m_controller);
        // Starting at 0.5 of a 2 s clip and adding 0.5 s, which is 0.25 of its length, gives 0.75.
        playback.Play(m_idle.nameHash, 0, 0.5f);
        playback.Update(0.5f, m_events);
        Assert.Equal(0.75f, playback.GetCurrent(0).normalizedTime, 0.0001f);
        Assert.False(playback.Play(AnimationHash.StringToHash("Missing"), 0, 0f));
        // The state exists, but the controller has a single layer, so layer 3 is refused by the
        // return value and not by an exception.
        Assert.False(playback.Play(m_idle.nameHash, 3, 0f));
    }

    [Fact]
    public void AZeroLengthStateReadsAsFinishedOnceItHasPlayed()
    {
        var playback = new AnimatorPlayback(m_controller);
        playback.Play(m_instant.nameHash, 0, 0f);
        playback.Update(0.016f, m_events);
        AnimatorStateInfo info = playback.GetCurrent(0);
        Assert.Equal(m_instant.nameHash, info.shortNameHash);
        // A length of 0 leaves nothing to divide the elapsed time by, so the normalized time is
        // reported as 1. Code that waits for it to reach 1 therefore ends on such a state too.
        Assert.Equal(0f, info.length);
        Assert.Equal(1f, info.normalizedTime);
    }

    [Fact]
    public void ABoolConditionTransitionBlendsOverItsDurationAndThenSwitches()
    {
        // AddCondition returns the transition, which lets the duration be set in the same
        // statement.
        m_idle.AddTransition(m_pop).AddCondition(AnimatorConditionMode.If, 0f, "Open").duration = 0.5f;
        var playback = new AnimatorPlayback(m_controller);
        playback.Update(0.1f, m_events);
        Assert.False(playback.IsInTransition(0));

        Assert.True(playback.TryGetParameter(AnimationHash.StringToHash("Open"), AnimatorControllerParameterType.Bool, out AnimatorPlayback.ParameterValue open));
        // The value handed out is the playback's own object, so writing to it sets the parameter
        // for the next Update.
        open.boolValue = true;
        playback.Update(0.1f, m_events);
        Assert.True(playback.IsInTransition(0));
        Assert.Equal(m_idle.nameHash, playback.GetCurrent(0).shortNameHash);
        Assert.Equal(m_pop.nameHash, playback.GetNext(0).shortNameHash);

        // The update that began the transition did not advance it, so this one brings the blend to
        // 0.25 of 0.5 s, or half. Pop alone stands at 12.5 and Idle moves nothing, so half of each
        // gives 6.25.
        playback.Update(0.25f, m_events);
        Assert.Equal(new Vector3(0f, 6.25f, 0f), playback.SampleLocalPosition(Vector3.zero));

        playback.Update(0.25f, m_events);
        Assert.False(playback.IsInTransition(0));
        Assert.Equal(m_pop.nameHash, playback.GetCurrent(0).shortNameHash);
        // Pop's clock ran during the blend, so it takes over at 0.5 and does not start again from
        // 0.
        Assert.Equal(0.5f, playback.GetCurrent(0).normalizedTime, 0.0001f);
    }

    [Fact]
    public void ATriggerIsConsumedByTheTransitionThatUsesIt()
    {
        // No duration is set on either transition, and each switch completes within the update
        // that takes it.
        m_base.AddAnyStateTransition(m_instant).AddCondition(AnimatorConditionMode.If, 0f, "Hit");
        m_instant.AddTransition(m_idle).hasExitTime = true;
        var playback = new AnimatorPlayback(m_controller);
        playback.TryGetParameter(AnimationHash.StringToHash("Hit"), AnimatorControllerParameterType.Trigger, out AnimatorPlayback.ParameterValue hit);
        hit.boolValue = true;

        playback.Update(0.1f, m_events);
        Assert.Equal(m_instant.nameHash, playback.GetCurrent(0).shortNameHash);
        // The transition reset the trigger. The flag is read through the same object that set it,
        // and the next update can then leave Instant by its exit time.
        Assert.False(hit.boolValue);

        playback.Update(0.1f, m_events);
        Assert.Equal(m_idle.nameHash, playback.GetCurrent(0).shortNameHash);
    }

    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    public void FloatConditionsCompareStrictly(AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        // The threshold itself satisfies neither mode: at 0.5 against 0.5 both Greater and Less
        // leave the layer in Idle.
        m_idle.AddTransition(m_pop).AddCondition(mode, threshold, "Speed");
        var playback = new AnimatorPlayback(m_controller);
        playback.TryGetParameter(AnimationHash.StringToHash("Speed"), AnimatorControllerParameterType.Float, out AnimatorPlayback.ParameterValue speed);
        speed.floatValue = value;
        playback.Update(0.1f, m_events);
        Assert.Equal(taken ? m_pop.nameHash : m_idle.nameHash, playback.GetCurrent(0).shortNameHash);
    }

    [Fact]
    public void AnExitTimeOnALoopingStateFiresWhenTheLoopPassesIt()
    {
        m_idle.AddTransition(m_pop).hasExitTime = true;
        m_idle.transitions[0].exitTime = 0.5f;
        var playback = new AnimatorPlayback(m_controller);
        // The exit point at 0.5 is already behind the start at 0.6, so it has to wait for the next
        // loop. The updates reach 0.65, then 1.45, then 1.55, and the last one passes 1.5.
        playback.Play(m_idle.nameHash, 0, 0.6f);
        playback.Update(0.1f, m_events);
        Assert.Equal(m_idle.nameHash, playback.GetCurrent(0).shortNameHash);
        playback.Update(1.6f, m_events);
        Assert.Equal(m_idle.nameHash, playback.GetCurrent(0).shortNameHash);
        playback.Update(0.2f, m_events);
        Assert.Equal(m_pop.nameHash, playback.GetCurrent(0).shortNameHash);
    }

    [Fact]
    public void ACrossFadeByNormalizedDurationUsesTheSourceLength()
    {
        var playback = new AnimatorPlayback(m_controller);
        // With the fixed-time flag false, 0.25 is a fraction of the source clip: 0.25 × 2 s = 0.5
        // s. Measured on Pop's 1 s it would already be over after the first update. Unlike a
        // transition taken by a condition, the fade counts the update that starts it.
        playback.CrossFade(m_pop.nameHash, 0.25f, false, -1, 0f);
        playback.Update(0.25f, m_events);
        Assert.True(playback.IsInTransition(0));
        playback.Update(0.25f, m_events);
        Assert.False(playback.IsInTransition(0));
        Assert.Equal(m_pop.nameHash, playback.GetCurrent(0).shortNameHash);
    }

    [Fact]
    public void HooksFireOnceWhenPlaybackPassesThem()
    {
        m_pop.motion!.AddEvent(0.5f, "OnJump");
        var playback = new AnimatorPlayback(m_controller);
        playback.Play(m_pop.nameHash, 0, 0f);
        // The event sits at 0.5 s. The updates end at 0.4, 0.6 and 0.8, so the second one alone
        // crosses it.
        playback.Update(0.4f, m_events);
        Assert.Empty(m_events);
        playback.Update(0.2f, m_events);
        playback.Update(0.2f, m_events);
        Assert.Equal(["OnJump"], m_events.Select(e => e.animationEvent.functionName));
    }

    [Fact]
    public void RebindReturnsToTheDefaultStateAndParameterDefaults()
    {
        var playback = new AnimatorPlayback(m_controller);
        playback.Play(m_pop.nameHash, 0, 0f);
        playback.TryGetParameter(AnimationHash.StringToHash("Open"), AnimatorControllerParameterType.Bool, out AnimatorPlayback.ParameterValue open);
        open.boolValue = true;
        playback.Update(0.1f, m_events);
        // Rebind takes effect at once, with no Update between it and the checks. The parameter is
        // then looked up again, so the check does not rest on the object fetched before.
        playback.Rebind();
        Assert.Equal(m_idle.nameHash, playback.GetCurrent(0).shortNameHash);
        Assert.Equal(0f, playback.GetCurrent(0).normalizedTime);
        playback.TryGetParameter(AnimationHash.StringToHash("Open"), AnimatorControllerParameterType.Bool, out open);
        Assert.False(open.boolValue);
    }
}
