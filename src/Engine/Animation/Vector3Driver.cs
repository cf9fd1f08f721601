/*
 * Moves a vector from start towards end through the setter; Start must run before Apply.
 */
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

internal sealed class Vector3Driver(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, Vector3? from) : ITweenDriver
{
    private Vector3 m_start;

    public void Start() => m_start = from ?? getter();

    public void Apply(float easedFraction, int passIndex)
    {
        Vector3 change = end - m_start;
        // Passes accumulate: from 0 to 10, passIndex 2 at 0.5 sets 25.
        setter(m_start + (change * passIndex) + (change * easedFraction));
    }
}
