/*
 * Turns the fraction of a tween's pass into the eased fraction that its driver applies to the
 * change. The four-argument Evaluate chooses the formula by ease, and the private helpers compute
 * the shapes that need more than one expression. Many "Out" shapes are the "In" shape reversed in
 * both time and value, 1 - f(1 - t), while "InOut" shapes fit one half before 0.5 and the other
 * after it, meeting at 0.5. Nothing is stored between calls, so a result depends on the arguments
 * alone.
 */
namespace Mirovan.Engine.Animation;

/// <summary>
/// Evaluates the standard eases. The optional shape arguments:
/// <list type="bullet">
/// <item>Back eases: <c>overshootOrAmplitude</c> is the overshoot (1.70158 unless given).</item>
/// <item>Elastic eases: <c>overshootOrAmplitude</c> is the amplitude (at least 1) and <c>period</c> the
/// oscillation period as a fraction of the duration (0.3, or 0.45 for InOutElastic, when 0 or less).</item>
/// <item>Flash eases: <c>overshootOrAmplitude</c> is the number of flashes (rounded, at least 1). The value
/// rises from 0 to 1 in the first flash, falls back to 0 in the second, and so on, so an odd count ends on 1
/// and an even count returns to 0. InFlash, OutFlash and InOutFlash shape every flash with the matching
/// quadratic ease. <c>period</c> is not used by flashes.</item>
/// </list>
/// Every other ease ignores both arguments.
/// </summary>
public static class Easing
{
    /// <summary>
    /// With this value InBack dips to about -0.1, near t = 0.42, before it rises to 1.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// NaN and 0 are the values that make the full overload fall back to each ease's own defaults.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, 0f);

    /// <summary>The eased value of <paramref name="t"/> with the ease's shape arguments given.</summary>
    /// <param name="ease">The ease to apply.</param>
    /// <param name="t">The progress, 0 at the start and 1 at the end.</param>
    /// <param name="overshootOrAmplitude">NaN selects the ease's own default.</param>
    /// <param name="period">The elastic eases' period; 0 or less selects the ease's own default.</param>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        // The fraction is not clamped here: Linear returns it unchanged, while the exponential,
        // elastic and flash eases hold their end values outside the range.
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return InPower(t, 2);
            case Ease.OutQuad:
                return OutPower(t, 2);
            case Ease.InOutQuad:
                return InOutPower(t, 2);
            case Ease.InCubic:
                return InPower(t, 3);
            case Ease.OutCubic:
                return OutPower(t, 3);
            case Ease.InOutCubic:
                return InOutPower(t, 3);
            case Ease.InQuart:
                return InPower(t, 4);
            case Ease.OutQuart:
                return OutPower(t, 4);
            case Ease.InOutQuart:
                return InOutPower(t, 4);
            case Ease.InQuint:
                return InPower(t, 5);
            case Ease.OutQuint:
                return OutPower(t, 5);
            case Ease.InOutQuint:
                return InOutPower(t, 5);
            case Ease.InExpo:
                // The formula alone gives 2^-10, about 0.001, at t = 0, so the start is pinned to
                // 0 exactly; OutExpo pins its end for the same reason.
                return t <= 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return InOutExpo(t);
            case Ease.InCirc:
                // Max keeps the square root's argument from going negative, which would give NaN,
                // when t lies outside [0, 1].
                return 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t)));
            case Ease.OutCirc:
                return MathF.Sqrt(MathF.Max(0f, 1f - ((t - 1f) * (t - 1f))));
            case Ease.InOutCirc:
                return InOutCirc(t);
            case Ease.InElastic:
                return InElastic(t, overshootOrAmplitude, period);
            case Ease.OutElastic:
                return OutElastic(t, overshootOrAmplitude, period);
            case Ease.InOutElastic:
                return InOutElastic(t, overshootOrAmplitude, period);
            case Ease.InBack:
                return InBack(t, Overshoot(overshootOrAmplitude));
            case Ease.OutBack:
                return 1f - InBack(1f - t, Overshoot(overshootOrAmplitude));
            case Ease.InOutBack:
                return InOutBack(t, Overshoot(overshootOrAmplitude));
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                // Each half runs a whole bounce at double speed and half height. At t = 0.25 the
                // first half gives (1 - OutBounce(0.5)) / 2 = (1 - 0.765625) / 2, about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashWave(ease, t, overshootOrAmplitude);
            // A value outside the enum eases linearly instead of throwing.
            default:
                return t;
        }
    }

    /// <summary>
    /// Only NaN selects the default. An overshoot of 0 is kept and turns InBack into a plain cubic.
    /// </summary>
    private static float Overshoot(float value) => float.IsNaN(value) ? DefaultOvershoot : value;

    private static float InPower(float t, int power) => Pow(t, power);

    private static float OutPower(float t, int power) => 1f - Pow(1f - t, power);

    /// <summary>
    /// The factor 2^(power - 1) makes the halves meet: for a cubic at t = 0.5 the first gives 4 *
    /// 0.125 = 0.5 and the second 1 - 1 / 2 = 0.5.
    /// </summary>
    private static float InOutPower(float t, int power)
    {
        if (t < 0.5f)
        {
            return Pow(2f, power - 1) * Pow(t, power);
        }

        return 1f - (Pow((-2f * t) + 2f, power) / 2f);
    }

    private static float Pow(float value, int power)
    {
        float result = 1f;
        for (int i = 0; i < power; i++)
        {
            result *= value;
        }

        return result;
    }

    private static float InOutExpo(float t)
    {
        // Both ends are returned outright because the formula misses them by 2^-10 / 2, about
        // 0.0005.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
    }

    private static float InOutCirc(float t)
    {
        if (t < 0.5f)
        {
            float u = 2f * t;
            return (1f - MathF.Sqrt(MathF.Max(0f, 1f - (u * u)))) / 2f;
        }

        // Runs from 1 at the middle down to 0 at the end, so the result climbs from 0.5 to 1.
        float v = (-2f * t) + 2f;
        return (MathF.Sqrt(MathF.Max(0f, 1f - (v * v))) + 1f) / 2f;
    }

    /// <summary>
    /// Equals (s + 1)t^3 - s * t^2: negative while t is below s / (s + 1), and 1 at t = 1 for any
    /// s.
    /// </summary>
    private static float InBack(float t, float s) => (t * t * ((s + 1f) * t)) - (s * t * t);

    private static float InOutBack(float t, float s)
    {
        // Halving each half would also halve its overshoot; the larger factor keeps the default
        // dip at about 0.1.
        float s2 = s * 1.525f;
        if (t < 0.5f)
        {
            float u = 2f * t;
            return u * u * (((s2 + 1f) * u) - s2) / 2f;
        }

        float v = (2f * t) - 2f;
        return ((v * v * (((s2 + 1f) * v) + s2)) + 2f) / 2f;
    }

    /// <summary>
    /// Four parabolas of equal steepness follow each other. Since n is d squared, the first reaches
    /// 1 at t = 1 / d, and each later one starts and ends at 1. Subtracting 1.5 / d, 2.25 / d or
    /// 2.625 / d centres t on that arc's lowest point, whose height is the constant added. Changing
    /// one number alone breaks the joins.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    /// <summary>
    /// The phase is chosen so that a * sin(phase * 2π / p) = 1, which makes the wave meet the
    /// resting value whatever the amplitude. An amplitude below 1 is raised to 1, since Asin of
    /// more than 1 is NaN. With a = 1 and p = 0.3 the phase is p / 4 = 0.075.
    /// </summary>
    private static void ElasticShape(float amplitude, float period, float defaultPeriod, out float a, out float p, out float phase)
    {
        p = period > 0f ? period : defaultPeriod;
        a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        phase = p / TwoPi * MathF.Asin(1f / a);
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        // The decaying wave still has a small remainder at its far end, so both ends are returned
        // exactly.
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        ElasticShape(amplitude, period, 0.3f, out float a, out float p, out float s);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        ElasticShape(amplitude, period, 0.3f, out float a, out float p, out float s);
        return (a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p)) + 1f;
    }

    private static float InOutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        ElasticShape(amplitude, period, 0.45f, out float a, out float p, out float s);
        // Maps t to -1..1. The wave grows up to u = 0 and fades after it, and both branches give
        // 0.5 there.
        float u = (2f * t) - 1f;
        if (u < 0f)
        {
            return -0.5f * a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p);
        }

        return (0.5f * a * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * TwoPi / p)) + 1f;
    }

    private static float FlashWave(Ease ease, float t, float countValue)
    {
        // Rounding comes before the lower limit, so 0.4 becomes 0 and then 1 flash; a count of 2.5
        // rounds to the even 2.
        int count = float.IsNaN(countValue) ? 1 : System.Math.Max(1, (int)MathF.Round(countValue));
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return count % 2 == 1 ? 1f : 0f;
        }

        float scaled = t * count;
        int flash = (int)MathF.Floor(scaled);
        float within = scaled - flash;
        float shaped = ease switch
        {
            Ease.InFlash => InPower(within, 2),
            Ease.OutFlash => OutPower(within, 2),
            Ease.InOutFlash => InOutPower(within, 2),
            _ => within,
        };
        // Odd flashes are mirrored so that each starts where the last ended. With count 3 and t =
        // 0.4, scaled is 1.2, flash 1 and within 0.2, so Flash gives 0.8 and InFlash 1 - 0.04 =
        // 0.96.
        return flash % 2 == 0 ? shaped : 1f - shaped;
    }
}
