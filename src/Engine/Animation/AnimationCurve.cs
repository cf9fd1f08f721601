using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

/// <summary>
/// A keyframed curve. Between two keys the value follows the cubic Hermite spline through both values
/// with the first key's out-tangent and the second key's in-tangent; when either tangent is infinite the
/// segment holds the first key's value (a step). Keys are kept sorted by time.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> m_keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys;
    }

    public CurveWrapMode preWrapMode { get; set; } = CurveWrapMode.Clamp;

    public CurveWrapMode postWrapMode { get; set; } = CurveWrapMode.Clamp;

    public int length => m_keys.Count;

    /// <summary>A copy of the keys; assigning replaces them (sorted by time).</summary>
    public Keyframe[] keys
    {
        get => [.. m_keys];
        set
        {
            m_keys.Clear();
            m_keys.AddRange(value);
            m_keys.Sort((a, b) => a.time.CompareTo(b.time));
        }
    }

    public Keyframe this[int index] => m_keys[index];

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }

        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped curve with flat tangents at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }

        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < m_keys.Count && m_keys[index].time < key.time)
        {
            index++;
        }

        if (index < m_keys.Count && m_keys[index].time == key.time)
        {
            return -1;
        }

        m_keys.Insert(index, key);
        return index;
    }

    /// <summary>
    /// Replaces the key at index and returns its new index after re-sorting; when another key already sits at
    /// the new time the old key stays and its index is returned.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        Keyframe old = m_keys[index];
        m_keys.RemoveAt(index);
        int added = AddKey(key);
        if (added < 0)
        {
            m_keys.Insert(index, old);
            return index;
        }

        return added;
    }

    public void RemoveKey(int index) => m_keys.RemoveAt(index);

    /// <summary>Sets both tangents of the key at index to the slope through its neighbours (flat at the ends).</summary>
    public void SmoothTangents(int index)
    {
        Keyframe key = m_keys[index];
        float slope = 0f;
        if (index > 0 && index < m_keys.Count - 1)
        {
            Keyframe prev = m_keys[index - 1];
            Keyframe next = m_keys[index + 1];
            slope = next.time == prev.time ? 0f : (next.value - prev.value) / (next.time - prev.time);
        }

        key.inTangent = slope;
        key.outTangent = slope;
        m_keys[index] = key;
    }

    public float Evaluate(float time)
    {
        int count = m_keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        Keyframe first = m_keys[0];
        if (count == 1)
        {
            return first.value;
        }

        Keyframe last = m_keys[count - 1];
        float span = last.time - first.time;
        if (time < first.time)
        {
            time = Wrap(time, first.time, span, preWrapMode);
        }
        else if (time > last.time)
        {
            time = Wrap(time, first.time, span, postWrapMode);
        }

        if (time <= first.time)
        {
            return first.value;
        }

        if (time >= last.time)
        {
            return last.value;
        }

        int i = 1;
        while (m_keys[i].time < time)
        {
            i++;
        }

        return Segment(m_keys[i - 1], m_keys[i], time);
    }

    private static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        if (span <= 0f)
        {
            return start;
        }

        return mode switch
        {
            CurveWrapMode.Loop => start + MathX.Repeat(time - start, span),
            CurveWrapMode.PingPong => start + MathX.PingPong(time - start, span),
            _ => time,
        };
    }

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f || float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value;
        }

        float s = (time - a.time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * a.value) + (h10 * dt * a.outTangent) + (h01 * b.value) + (h11 * dt * b.inTangent);
    }
}
