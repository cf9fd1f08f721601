namespace Mirovan.Engine.Math;

/// <summary>
/// A colour ramp over [0, 1]: colour keys by time, blended linearly between neighbours and held flat
/// before the first key and after the last. Without keys it is white.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] m_colorKeys = [];

    /// <summary>The keys, kept sorted by time.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])m_colorKeys.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            m_colorKeys = [.. value.OrderBy(k => k.time)];
        }
    }

    /// <summary>The colour at <paramref name="time"/>, clamped to [0, 1].</summary>
    public Color Evaluate(float time)
    {
        if (m_colorKeys.Length == 0)
        {
            return Color.white;
        }

        float t = MathX.Clamp01(time);
        if (t <= m_colorKeys[0].time)
        {
            return m_colorKeys[0].color;
        }

        for (int i = 1; i < m_colorKeys.Length; i++)
        {
            GradientColorKey next = m_colorKeys[i];
            if (t <= next.time)
            {
                GradientColorKey previous = m_colorKeys[i - 1];
                float span = next.time - previous.time;
                return span <= 0f ? next.color : Color.Lerp(previous.color, next.color, (t - previous.time) / span);
            }
        }

        return m_colorKeys[^1].color;
    }
}
