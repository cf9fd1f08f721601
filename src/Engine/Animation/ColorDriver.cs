/*
 * Tweens a colour from the value read at Start to end; each earlier pass of an incremental loop
 * adds a whole change.
 */
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

internal sealed class ColorDriver(Func<Color> getter, Action<Color> setter, Color end) : ITweenDriver
{
    private Color m_start;

    public void Start() => m_start = getter();

    public void Apply(float easedFraction, int passIndex)
    {
        Color change = end - m_start;
        setter(m_start + (change * passIndex) + (change * easedFraction));
    }
}
