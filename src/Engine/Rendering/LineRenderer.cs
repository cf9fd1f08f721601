using Mirovan.Engine.Animation;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Rendering;

/// <summary>A line through points with a width and colour along it (state only).</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] m_positions = [];

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int positionCount
    {
        get => m_positions.Length;
        set => Array.Resize(ref m_positions, System.Math.Max(0, value));
    }

    /// <summary>Points are world positions (true) or local to the object.</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    /// <summary>Width along the line (0 at the start, 1 at the end), times <see cref="widthMultiplier"/>; replaces start and end widths when set.</summary>
    public AnimationCurve? widthCurve { get; set; }

    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= m_positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "The line has " + m_positions.Length + " points.");
        }

        m_positions[index] = position;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < m_positions.Length ? m_positions[index] : Vector3.zero;

    /// <summary>Sets the points (the count becomes the array's length).</summary>
    public void SetPositions(Vector3[] positions) => m_positions = [.. positions ?? []];

    /// <summary>Copies as many points as fit into the array; answers how many were copied.</summary>
    public int GetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        int count = System.Math.Min(positions.Length, m_positions.Length);
        Array.Copy(m_positions, positions, count);
        return count;
    }

    /// <summary>The width at a fraction (0..1) along the line.</summary>
    public float WidthAt(float fraction)
    {
        float t = MathX.Clamp01(fraction);
        return widthCurve is not null ? widthCurve.Evaluate(t) * widthMultiplier : MathX.Lerp(startWidth, endWidth, t) * widthMultiplier;
    }
}
