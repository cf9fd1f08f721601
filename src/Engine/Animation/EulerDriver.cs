using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

/// <summary>Moves each Euler angle from its start (as read, or as given) to its target, the shorter way or by the plain difference.</summary>
internal sealed class EulerDriver(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, RotateMode mode, Vector3? from = null) : ITweenDriver
{
    private Vector3 m_start;
    private Vector3 m_change;

    public void Start()
    {
        m_start = from ?? getter();
        m_change = mode == RotateMode.Fast
            ? new Vector3(MathX.DeltaAngle(m_start.x, end.x), MathX.DeltaAngle(m_start.y, end.y), MathX.DeltaAngle(m_start.z, end.z))
            : end - m_start;
    }

    public void Apply(float easedFraction, int passIndex) =>
        setter(m_start + (m_change * passIndex) + (m_change * easedFraction));
}
