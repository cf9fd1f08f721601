using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace VLGameplay;

/// <summary>
/// A path made of cubic Bezier curves. Points 0, 3, 6, ... are the anchors the path passes through; curve k
/// runs over points 3k to 3k + 3, and points 3k - 1 and 3k + 1 are the two handles of anchor k, which share the
/// anchor's <see cref="BezierControlPointMode"/>. The path is read by its raw curve parameter or, with
/// <see cref="m_distributedEvaluation"/>, by share of arc length; points are stored in the spline's own space.
/// </summary>
public class Spline : Behaviour
{
    /// <summary>How the two handles of an anchor are kept when one of them or the anchor moves.</summary>
    public enum BezierControlPointMode
    {
        /// <summary>The handles move independently.</summary>
        Free = 0,

        /// <summary>The handles stay on one line through the anchor, each keeping its length.</summary>
        Aligned = 1,

        /// <summary>The handles stay on one line through the anchor, at equal distances.</summary>
        Mirrored = 2,
    }

    /// <summary>Chords per unit of parameter that measure the curves when the shares of length are worked out.</summary>
    private const float DISTRIBUTION_ACCURACY = 100f;

    /// <summary>Parameter step used for an accuracy of 0 or less, and the coarsest step of any accuracy.</summary>
    private const float COARSEST_STEP = 0.2f;

    /// <summary>The finest parameter step any accuracy asks for.</summary>
    private const float FINEST_STEP = 0.001f;

    /// <summary>Control points in the spline's own space: 3n + 1 points for n curves.</summary>
    public List<Vector3> m_points = [];

    /// <summary>One mode per anchor (n + 1 entries).</summary>
    public BezierControlPointMode[] m_modes = [];

    /// <summary>The path is closed: the last anchor equals the first.</summary>
    public bool m_loop;

    /// <summary><see cref="GetPoint(float)"/> evaluates by share of arc length instead of the raw parameter.</summary>
    public bool m_distributedEvaluation;

    /// <summary><see cref="GetPoint(float)"/> answers and <see cref="SetControlPoint"/> takes world positions; storage stays in the spline's own space.</summary>
    public bool m_isInWorldSpace;

    public bool m_showDirection;
    public Color m_directionColour = Color.green;
    public int m_stepsPerCurve = 10;
    public float m_directionScale = 0.5f;
    public bool m_renderWhenNotSelected;

    /// <summary>Per curve, its share of the total length; worked out when the spline is created.</summary>
    public float[] m_segmentDistribution = [];

    private bool m_reportedTooFewPoints;

    public int ControlPointCount => m_points.Count;

    /// <summary>The number of whole curves: (point count - 1) / 3.</summary>
    public int CurveCount => System.Math.Max(m_points.Count - 1, 0) / 3;

    /// <summary>The path is closed. Closing it gives the last anchor the first anchor's mode and position.</summary>
    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (!value || m_points.Count < 4 || m_modes.Length == 0)
            {
                return;
            }

            m_modes[^1] = m_modes[0];

            // Point 0 is set again where it stands, which copies it to the last point.
            MoveControlPoint(0, m_points[0]);
        }
    }

    public List<Vector3> Points
    {
        get => m_points;
        set => m_points = value ?? [];
    }

    public bool IsInWorldSpace() => m_isInWorldSpace;

    public bool ShowDirection() => m_showDirection;

    public bool RenderWhenNotSelected() => m_renderWhenNotSelected;

    public Color GetDirectionColour() => m_directionColour;

    public float GetDirectionScale() => m_directionScale;

    public int GetDirectionStepSize() => m_stepsPerCurve;

    /// <summary>The stored point, in the spline's own space; zero (and an error logged) for an index outside the list.</summary>
    public Vector3 GetControlPoint(int index)
    {
        if (!IsPointIndex(index, nameof(GetControlPoint)))
        {
            return Vector3.zero;
        }

        return m_points[index];
    }

    /// <summary>
    /// Moves a control point (a world position with <see cref="m_isInWorldSpace"/>). An anchor carries its handles
    /// along; on a closed path the first and last anchors move together. Then the anchor's mode is enforced.
    /// </summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        if (!IsPointIndex(index, nameof(SetControlPoint)))
        {
            return;
        }

        MoveControlPoint(index, m_isInWorldSpace ? transform.InverseTransformPoint(point) : point);
    }

    public BezierControlPointMode GetControlPointMode(int index)
    {
        int modeIndex = (index + 1) / 3;
        if (index < 0 || modeIndex >= m_modes.Length)
        {
            Log.Error($"Spline \"{name}\" has no mode for point {index} ({m_modes.Length} modes)");
            return BezierControlPointMode.Free;
        }

        return m_modes[modeIndex];
    }

    /// <summary>Sets the mode of the point's anchor (on a closed path the first and last share one) and enforces it.</summary>
    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int modeIndex = (index + 1) / 3;
        if (index < 0 || modeIndex >= m_modes.Length)
        {
            Log.Error($"Spline \"{name}\" has no mode for point {index} ({m_modes.Length} modes); nothing changes");
            return;
        }

        m_modes[modeIndex] = mode;
        if (m_loop)
        {
            if (modeIndex == 0)
            {
                m_modes[^1] = mode;
            }
            else if (modeIndex == m_modes.Length - 1)
            {
                m_modes[0] = mode;
            }
        }

        EnforceMode(index);
    }

    /// <summary>The point at <paramref name="t"/> (0 to 1 along the whole path), in world space with <see cref="m_isInWorldSpace"/>.</summary>
    public Vector3 GetPoint(float t)
    {
        Vector3 point = GetPointInternal(t, m_distributedEvaluation);
        return m_isInWorldSpace ? transform.TransformPoint(point) : point;
    }

    /// <summary>The point at <paramref name="t"/> in the spline's own space, by raw parameter or by share of arc length.</summary>
    public Vector3 GetPointInternal(float t, bool distributedEvaluation)
    {
        int curves = CurveCount;
        if (curves == 0)
        {
            return FirstPointOfTooShortSpline();
        }

        int curve;
        float local;
        if (t >= 1f)
        {
            curve = curves - 1;
            local = 1f;
        }
        else
        {
            float u = MathX.Clamp01(distributedEvaluation ? DistributedParameter(t, curves) : t);
            SelectCurve(u, curves, out curve, out local);
        }

        int first = curve * 3;
        return GetPoint(m_points[first], m_points[first + 1], m_points[first + 2], m_points[first + 3], local);
    }

    /// <summary>
    /// The first derivative of the path at raw parameter <paramref name="t"/> (no arc-length remap), in the space
    /// <see cref="GetPoint(float)"/> answers in; its direction is the way the path runs there.
    /// </summary>
    public Vector3 GetVelocity(float t)
    {
        int curves = CurveCount;
        if (curves == 0)
        {
            FirstPointOfTooShortSpline();
            return Vector3.zero;
        }

        int curve;
        float local;
        if (t >= 1f)
        {
            curve = curves - 1;
            local = 1f;
        }
        else
        {
            SelectCurve(MathX.Clamp01(t), curves, out curve, out local);
        }

        int first = curve * 3;
        Vector3 derivative = GetFirstDerivative(m_points[first], m_points[first + 1], m_points[first + 2], m_points[first + 3], local);
        return m_isInWorldSpace ? transform.TransformVector(derivative) : derivative;
    }

    /// <summary>
    /// The length of the path between two raw parameters, summed over straight chords in the spline's own space;
    /// an accuracy of 100 uses about 100 chords, 0 or less uses 5.
    /// </summary>
    public float GetLengthApproximately(float startNormalizedT, float endNormalizedT, float accuracy)
    {
        float step = AccuracyToStepSize(accuracy);
        float start = MathF.Max(0f, MathF.Min(startNormalizedT, endNormalizedT));
        float end = MathF.Min(1f, MathF.Max(startNormalizedT, endNormalizedT));
        float stride = (end - start) * step;
        if (!(stride > 0f))
        {
            return 0f;
        }

        float length = 0f;
        Vector3 previous = GetPointInternal(start, false);
        for (float x = start + stride; x < end; x += stride)
        {
            Vector3 point = GetPointInternal(x, false);
            length += Vector3.Distance(previous, point);
            previous = point;
        }

        return length + Vector3.Distance(previous, GetPointInternal(end, false));
    }

    /// <summary>
    /// The sampled point of the path nearest to <paramref name="worldPos"/> (samples at 0, step, 2 step, ... below 1,
    /// the first winning ties); <paramref name="normalizedT"/> is its parameter, or -1 with the zero vector when none was sampled.
    /// </summary>
    public Vector3 FindClosestPoint(Vector3 worldPos, out float normalizedT, float accuracy)
    {
        normalizedT = -1f;
        Vector3 closest = Vector3.zero;
        float best = float.PositiveInfinity;
        float step = AccuracyToStepSize(accuracy);
        for (float x = 0f; x < 1f; x += step)
        {
            Vector3 point = GetPoint(x);
            float distance = (worldPos - point).sqrMagnitude;
            if (distance < best)
            {
                best = distance;
                closest = point;
                normalizedT = x;
            }
        }

        return closest;
    }

    /// <summary>
    /// Splits the curve that ends at anchor <paramref name="point"/> with a new anchor half-way between its two
    /// anchors, its handles one unit along x on either side. The new anchor takes the mode of the anchor before it.
    /// </summary>
    public void AddPointAtIndex(int point)
    {
        int index = point * 3;
        if (point <= 0 || index >= m_points.Count)
        {
            if (point != 0)
            {
                Log.Error($"Spline \"{name}\" has no anchor {point} to add a curve before ({CurveCount} curves); nothing changes");
            }

            return;
        }

        Vector3 mid = (m_points[index] + m_points[index - 3]) / 2f;
        m_points.InsertRange(index - 1, [mid - Vector3.right, mid, mid + Vector3.right]);

        // The anchors after the new one keep their own modes: the new entry goes in at the new anchor's place.
        var modes = new List<BezierControlPointMode>(m_modes);
        int anchor = System.Math.Min(point, modes.Count);
        modes.Insert(anchor, anchor > 0 ? modes[anchor - 1] : BezierControlPointMode.Free);
        m_modes = [.. modes];
        EnforceMode(m_points.Count - 4);

        if (m_loop)
        {
            m_points[^1] = m_points[0];
            m_modes[^1] = m_modes[0];
            EnforceMode(0);
        }
    }

    /// <summary>Gives a spline without points its default curve.</summary>
    public void InitSpline()
    {
        if (m_points is null || m_points.Count == 0)
        {
            Reset();
        }
    }

    /// <summary>One straight curve from (1, 0, 0) to (4, 0, 0) with free handles, its shares worked out again.</summary>
    public void Reset()
    {
        m_points = [new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f)];
        m_modes = [BezierControlPointMode.Free, BezierControlPointMode.Free];
        m_reportedTooFewPoints = false;
        CalculateDistribution();
    }

    /// <summary>
    /// Works out each curve's share of the path's length for the arc-length evaluation. It runs when the spline is
    /// created; a spline edited later keeps its old shares until this runs again (a change in the number of curves
    /// is noticed on the next distributed evaluation).
    /// </summary>
    public void CalculateDistribution()
    {
        int curves = CurveCount;
        var shares = new float[curves];
        float total = GetLengthApproximately(0f, 1f, DISTRIBUTION_ACCURACY);
        bool anyLength = false;
        for (int i = 0; i < curves; i++)
        {
            // A curve whose points coincide has no length; measuring it would only sum rounding noise.
            if (HasExtent(i))
            {
                anyLength = true;
                shares[i] = GetLengthApproximately(i / (float)curves, (i + 1) / (float)curves, DISTRIBUTION_ACCURACY) / total;
            }
        }

        if (!anyLength)
        {
            // A path of no length at all is shared out evenly, so that the remap stays defined.
            Array.Fill(shares, 1f / curves);
        }

        m_segmentDistribution = shares;
    }

    protected override void Awake()
    {
        base.Awake();
        m_points ??= [];
        m_modes ??= [];
        CalculateDistribution();
    }

    private static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = MathX.Clamp01(t);
        float o = 1f - t;
        return (o * o * o * p0) + (3f * o * o * t * p1) + (3f * o * t * t * p2) + (t * t * t * p3);
    }

    private static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = MathX.Clamp01(t);
        float o = 1f - t;
        return (3f * o * o * (p1 - p0)) + (6f * o * t * (p2 - p1)) + (3f * t * t * (p3 - p2));
    }

    /// <summary>The parameter step for an accuracy: 1 / accuracy within 0.001 to 0.2, and 0.2 for 0 or less.</summary>
    private static float AccuracyToStepSize(float accuracy) =>
        accuracy > 0f ? MathX.Clamp(1f / accuracy, FINEST_STEP, COARSEST_STEP) : COARSEST_STEP;

    private static void SelectCurve(float u, int curves, out int curve, out float local)
    {
        curve = (int)MathF.Floor(u * curves);
        if (curve >= curves)
        {
            curve = curves - 1;
            local = 1f;
            return;
        }

        local = (u * curves) - curve;
    }

    /// <summary>The raw parameter at which <paramref name="t"/> of the path's length lies, linear within each curve's share.</summary>
    private float DistributedParameter(float t, int curves)
    {
        if (m_segmentDistribution is null || m_segmentDistribution.Length != curves)
        {
            CalculateDistribution();
        }

        float[] shares = m_segmentDistribution!;
        int k = 0;
        float before = 0f;
        while (k < curves - 1 && before + shares[k] < t)
        {
            before += shares[k];
            k++;
        }

        float within = shares[k] > 0f ? (t - before) / shares[k] : 0f;
        return (k + within) / curves;
    }

    /// <summary>
    /// Keeps the handle opposite to the one just moved in line with its anchor's mode: aligned keeps that
    /// handle's length, mirrored copies the moved handle's length.
    /// </summary>
    private void EnforceMode(int index)
    {
        int modeIndex = (index + 1) / 3;
        if (index < 0 || modeIndex >= m_modes.Length)
        {
            return;
        }

        BezierControlPointMode mode = m_modes[modeIndex];
        if (mode == BezierControlPointMode.Free || (!m_loop && (modeIndex == 0 || modeIndex == m_modes.Length - 1)))
        {
            return;
        }

        int count = m_points.Count;
        int middle = modeIndex * 3;
        int fixedIndex;
        int enforcedIndex;
        if (index <= middle)
        {
            fixedIndex = middle - 1 < 0 ? count - 2 : middle - 1;
            enforcedIndex = middle + 1 >= count ? 1 : middle + 1;
        }
        else
        {
            fixedIndex = middle + 1 >= count ? 1 : middle + 1;
            enforcedIndex = middle - 1 < 0 ? count - 2 : middle - 1;
        }

        if (middle >= count || fixedIndex < 0 || fixedIndex >= count || enforcedIndex < 0 || enforcedIndex >= count)
        {
            return;
        }

        Vector3 anchor = m_points[middle];
        Vector3 tangent = anchor - m_points[fixedIndex];
        if (mode == BezierControlPointMode.Aligned)
        {
            tangent = tangent.normalized * Vector3.Distance(anchor, m_points[enforcedIndex]);
        }

        m_points[enforcedIndex] = anchor + tangent;
    }

    /// <summary>Moves a control point to a position in the spline's own space, its handles and mode following.</summary>
    private void MoveControlPoint(int index, Vector3 point)
    {
        int count = m_points.Count;
        if (index % 3 == 0)
        {
            Vector3 delta = point - m_points[index];
            if (m_loop && count >= 4)
            {
                if (index == 0)
                {
                    Shift(1, delta);
                    Shift(count - 2, delta);
                    m_points[count - 1] = point;
                }
                else if (index == count - 1)
                {
                    m_points[0] = point;
                    Shift(1, delta);
                    Shift(index - 1, delta);
                }
                else
                {
                    Shift(index - 1, delta);
                    Shift(index + 1, delta);
                }
            }
            else
            {
                if (index > 0)
                {
                    Shift(index - 1, delta);
                }

                if (index + 1 < count)
                {
                    Shift(index + 1, delta);
                }
            }
        }

        m_points[index] = point;
        EnforceMode(index);
    }

    /// <summary>Whether the control points of a curve are not all on one spot.</summary>
    private bool HasExtent(int curve)
    {
        int first = curve * 3;
        for (int i = first + 1; i <= first + 3; i++)
        {
            if (m_points[i] != m_points[first])
            {
                return true;
            }
        }

        return false;
    }

    private void Shift(int index, Vector3 delta) => m_points[index] += delta;

    private bool IsPointIndex(int index, string operation)
    {
        if (index >= 0 && index < m_points.Count)
        {
            return true;
        }

        Log.Error($"Spline \"{name}\" has no control point {index} ({m_points.Count} points); {operation} does nothing");
        return false;
    }

    /// <summary>What a spline of fewer than four points answers: its first point, or the origin; said once in the log.</summary>
    private Vector3 FirstPointOfTooShortSpline()
    {
        if (!m_reportedTooFewPoints)
        {
            m_reportedTooFewPoints = true;
            Log.Error($"Spline \"{name}\" has {m_points.Count} control points and needs at least 4 (3 per curve and 1); it answers its first point");
        }

        return m_points.Count > 0 ? m_points[0] : Vector3.zero;
    }
}
