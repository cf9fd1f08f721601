using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

/// <summary>
/// A shake around the start value: a path through random offsets, one every 1/vibrato of a second
/// (at least two segments), each turned away from the last by up to randomness degrees of a half turn,
/// shrinking towards the end when fading out, and returning exactly to the start value at the end.
/// </summary>
internal sealed class ShakeDriver(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, Func<float> random) : ITweenDriver
{
    private Vector3 m_start;
    private Vector3[] m_points = [];

    /// <summary>The offsets the path runs through, starting and ending at zero.</summary>
    public IReadOnlyList<Vector3> points => m_points;

    public void Start()
    {
        m_start = getter();
        int count = System.Math.Max(2, (int)MathF.Round(MathF.Max(0f, vibrato) * MathF.Max(0f, duration)));
        m_points = new Vector3[count + 1];
        float spread = MathX.Clamp(randomness, 0f, 180f) * MathX.Deg2Rad;
        float angle = random() * MathF.PI * 2f;
        float elevation = (random() - 0.5f) * MathF.PI;
        for (int i = 1; i < count; i++)
        {
            float scale = fadeOut ? 1f - ((i - 1) / (float)(count - 1)) : 1f;
            var direction = new Vector3(MathF.Cos(angle) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(angle) * MathF.Cos(elevation));
            m_points[i] = Vector3.Scale(direction, strength) * scale;
            angle += MathF.PI + ((random() - 0.5f) * 2f * spread);
            elevation = -elevation + ((random() - 0.5f) * spread);
        }
    }

    public void Apply(float easedFraction, int passIndex)
    {
        float f = MathX.Clamp01(easedFraction);
        if (f >= 1f)
        {
            setter(m_start);
            return;
        }

        float scaled = f * (m_points.Length - 1);
        int i = (int)MathF.Floor(scaled);
        setter(m_start + Vector3.LerpUnclamped(m_points[i], m_points[i + 1], scaled - i));
    }
}
