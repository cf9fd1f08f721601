/*
 * Checks the easing formulas, which map progress from 0 to 1 onto an eased value. One theory runs
 * over all members of the enum to verify the end points, and another compares selected eases with
 * values worked out from their formulas. The remaining tests cover eases that leave the range from
 * 0 to 1, and the extra arguments that set the overshoot or the number of flashes.
 */
using Mirovan.Engine.Animation;

namespace Mirovan.Engine.Tests.Animation;

public class EasingTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added ease is tested for its end points without a
    /// change here.
    /// </summary>
    public static TheoryData<Ease> EndingEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    /// <summary>
    /// The flash eases pass with their default count; given an even count such as 8, Flash ends at
    /// 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndingEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 0.0001f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 0.0001f);
    }

    /// <summary>
    /// InOutQuint at 0.75 is 1 - 16 × 0.25⁵ = 0.984375. The bounce rows use 1 / 2.75, where the
    /// first bounce touches the end, and its mirror 1 - 1 / 2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 0.36363637f, 1f)]
    [InlineData(Ease.InBounce, 0.63636363f, 0f)]
    public void MidpointsFollowTheirFormulas(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 0.0001f);

    [Theory]
    [InlineData(Ease.InBack, 0.3f)]
    [InlineData(Ease.InOutBack, 0.15f)]
    public void BackEasesDipBelowTheStart(Ease ease, float t) => Assert.True(Easing.Evaluate(ease, t) < 0f);

    [Theory]
    [InlineData(Ease.OutBack, 0.7f)]
    [InlineData(Ease.OutElastic, 0.1f)]
    public void OutEasesOvershootTheEnd(Ease ease, float t) => Assert.True(Easing.Evaluate(ease, t) > 1f);

    [Fact]
    public void ALargerOvershootDipsFurther()
    {
        float standard = Easing.Evaluate(Ease.InBack, 0.3f);
        float strong = Easing.Evaluate(Ease.InBack, 0.3f, 4f, 0f);
        Assert.True(strong < standard);
    }

    /// <summary>
    /// The count divides the time into equal runs that alternate up and down. With 2, the value
    /// rises to 1 at 0.5 and falls back to 0, so an odd count ends at 1 and an even one at 0.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f, 0f)]
    [InlineData(3f, 1f, 1f)]
    [InlineData(2f, 0.25f, 0.5f)]
    [InlineData(2f, 0.5f, 1f)]
    [InlineData(2f, 0.75f, 0.5f)]
    public void FlashesAlternateBetweenStartAndEnd(float flashes, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(Ease.Flash, t, flashes, 0f), 0.0001f);

    /// <summary>
    /// A quarter of the time is half of the first of two flashes, and a quadratic ease-out gives 1
    /// - 0.5² = 0.75.
    /// </summary>
    [Fact]
    public void OutFlashShapesEachFlashWithAnEaseOut() =>
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutFlash, 0.25f, 2f, 0f), 0.0001f);
}
