using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

/// <summary>
/// An animation asset: a length, a looping flag, optional keyframed local-position curves and timed hooks.
/// Without an explicit length the clip is as long as its latest key.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> m_events = [];
    private float? m_length;

    public AnimationClip(string name)
    {
        this.name = name;
    }

    public AnimationClip(string name, float length)
        : this(name)
    {
        this.length = length;
    }

    public string name { get; set; }

    public IReadOnlyList<AnimationEvent> events => m_events;

    public bool isLooping { get; set; }

    public AnimationCurve? localPositionX { get; private set; }

    public AnimationCurve? localPositionY { get; private set; }

    public AnimationCurve? localPositionZ { get; private set; }

    public bool hasLocalPosition => localPositionX is not null || localPositionY is not null || localPositionZ is not null;

    /// <summary>Seconds; 0 or more. Assigning fixes it; otherwise the latest key's time.</summary>
    public float length
    {
        get
        {
            if (m_length is float fixedLength)
            {
                return fixedLength;
            }

            float latest = 0f;
            foreach (AnimationCurve? curve in new[] { localPositionX, localPositionY, localPositionZ })
            {
                if (curve is not null && curve.length > 0)
                {
                    latest = MathF.Max(latest, curve[curve.length - 1].time);
                }
            }

            return latest;
        }

        set => m_length = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Sets the local-position curves; an axis without a curve keeps the object's own value.</summary>
    public AnimationClip SetLocalPositionCurves(AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
    {
        localPositionX = x;
        localPositionY = y;
        localPositionZ = z;
        return this;
    }

    /// <summary>Keys the local position linearly from one point to another over the given seconds.</summary>
    public AnimationClip SetLocalPositionLine(Vector3 from, Vector3 to, float seconds) => SetLocalPositionCurves(
        AnimationCurve.Linear(0f, from.x, seconds, to.x),
        AnimationCurve.Linear(0f, from.y, seconds, to.y),
        AnimationCurve.Linear(0f, from.z, seconds, to.z));

    /// <summary>Adds a hook that fires when playback passes its time (a clip of length 0 fires all its hooks once on entry).</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        m_events.Add(new AnimationEvent(time, functionName));
        m_events.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>The keyed local position at a time in seconds; unkeyed axes come from current.</summary>
    public Vector3 SampleLocalPosition(float time, Vector3 current) => new(
        localPositionX?.Evaluate(time) ?? current.x,
        localPositionY?.Evaluate(time) ?? current.y,
        localPositionZ?.Evaluate(time) ?? current.z);

    public override string ToString() => name;
}
