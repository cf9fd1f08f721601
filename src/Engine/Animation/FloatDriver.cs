/*
 * Tweens a float to end, starting at from or, when that is null, at the value the getter returns
 * in Start.
 */
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

internal sealed class FloatDriver(Func<float> getter, Action<float> setter, float end, float? from) : ITweenDriver
{
    private float m_start;

    public void Start() => m_start = from ?? getter();

    public void Apply(float easedFraction, int passIndex)
    {
        float change = end - m_start;
        setter(m_start + (change * passIndex) + (change * easedFraction));
    }
}
