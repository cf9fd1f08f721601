/*
 * Checks the tween component that animates a game object from its own settings, with a host
 * stepping 0.25 s per frame. Settings are assigned before the first frame, after which the
 * component starts by itself unless autoPlay is off. Later changes need the tween to be built
 * again.
 */
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Tests.Animation;

[Collection("GameHost")]
public sealed class TweenAnimationTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions { FrameLength = 0.25f });

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ASwingingArrowRunsThroughZeroAndReportsItsProgress()
    {
        TweenAnimation arrow = new GameObject("arrow").AddComponent<TweenAnimation>();
        arrow.animationType = TweenAnimationType.LocalRotate;
        arrow.useFromValue = true;
        arrow.fromValue = new Vector3(0f, 0f, -90f);
        arrow.endValue = new Vector3(0f, 0f, 90f);
        arrow.rotateMode = RotateMode.FastBeyond360;
        arrow.ease = Ease.Linear;
        arrow.loops = -1;
        arrow.loopType = LoopType.Yoyo;

        // Two frames are half of a one-second pass, the default duration, and the middle of -90 to
        // 90 is 0. DeltaAngle treats a reading near 360 as equal to 0.
        m_host.StepFrames(2);
        Assert.Equal(0.5f, arrow.ElapsedPercentage(), 0.0001f);
        Assert.Equal(0f, MathX.DeltaAngle(0f, arrow.transform.localEulerAngles.z), 0.01f);

        arrow.Pause();
        m_host.StepFrames(4);
        Assert.Equal(0.5f, arrow.ElapsedPercentage(), 0.0001f);

        arrow.duration = 0.5f;
        // Rebuilding applies the new duration and also ends the pause. Three frames are 0.75 s, or
        // one and a half passes of 0.5 s, so the arrow is halfway back.
        arrow.RecreateTween();
        m_host.StepFrames(3);
        Assert.Equal(0.5f, arrow.ElapsedPercentage(), 0.0001f);
        Assert.Equal(0f, MathX.DeltaAngle(0f, arrow.transform.localEulerAngles.z), 0.01f);
    }

    [Fact]
    public void PlayAllStartsTheAnimationsOfAnObjectAndItsChildren()
    {
        var cover = new GameObject("cover");
        TweenAnimation own = cover.AddComponent<TweenAnimation>();
        TweenAnimation child = new GameObject("logo", cover.transform).AddComponent<TweenAnimation>();
        own.autoPlay = false;
        child.autoPlay = false;
        child.animationType = TweenAnimationType.Scale;
        child.endValue = new Vector3(2f, 2f, 2f);
        child.ease = Ease.Linear;
        // Two frames without any change of scale show that nothing starts while autoPlay is off.
        m_host.Step();
        m_host.Step();
        Assert.Equal(Vector3.one, child.transform.localScale);

        // The count covers the animation on the object itself and the one on its child.
        Assert.Equal(2, TweenAnimation.PlayAll(cover));
        m_host.StepFrames(2);
        Assert.Equal(1.5f, child.transform.localScale.x, 0.0001f);
    }
}
