/*
 * Checks how a keyframe curve turns a time into a value, between its keys and past them. Each test
 * builds its own curve, from a factory method or from keys, and compares Evaluate with a value
 * worked out by hand. The later tests cover how keys are inserted and moved, and what curves with
 * no key or one key answer.
 */
using Mirovan.Engine.Animation;

namespace Mirovan.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(2f, 20f)]
    [InlineData(3f, 20f)]
    public void ALinearCurveInterpolatesAndClampsOutside(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 2f, 20f).Evaluate(time), 0.0001f);

    [Fact]
    public void EaseInOutHasFlatEndsAndPassesTheMiddle()
    {
        AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 0.0001f);
        // With flat ends the segment follows 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 0.0001f);
    }

    [Fact]
    public void TangentsShapeTheHermiteSegment()
    {
        // Both values are 0, so the tangents alone lift the middle: 4 × 0.125 + (-4) × (-0.125) =
        // 1.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 0f, -4f, 0f));
        Assert.Equal(1f, curve.Evaluate(0.5f), 0.0001f);
    }

    [Fact]
    public void AnInfiniteTangentMakesAStep()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 7f));
        Assert.Equal(2f, curve.Evaluate(0.99f));
        Assert.Equal(7f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(CurveWrapMode.Loop, 2.5f, 5f)]
    [InlineData(CurveWrapMode.PingPong, 2.5f, 5f)]
    [InlineData(CurveWrapMode.PingPong, 1.75f, 2.5f)]
    [InlineData(CurveWrapMode.Clamp, 2.5f, 10f)]
    public void WrapModesAnswerPastTheLastKey(CurveWrapMode mode, float time, float expected)
    {
        // On this one-second curve 2.5 loops to 0.5, while ping-pong folds 1.75 back to 0.25 and
        // so reads 2.5.
        AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 0.0001f);
    }

    [Fact]
    public void KeysStaySortedAndATakenTimeIsRefused()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(1f, 10f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal(10f, curve.Evaluate(5f));
        // Key 0 already holds time 0, so the move is refused: the key keeps its index and its
        // value of 10.
        Assert.Equal(1, curve.MoveKey(1, new Keyframe(0f, 5f)));
        Assert.Equal(10f, curve[1].value);
    }

    [Fact]
    public void AnEmptyCurveAnswersZeroAndASingleKeyItsValue()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(-3f));
    }
}
