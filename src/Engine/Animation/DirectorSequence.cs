using Mirovan.Engine.Core;

namespace Mirovan.Engine.Animation;

/// <summary>
/// An authored sequence for a <see cref="Director"/>: timed clips that drive values, switch objects on
/// for a stretch, play animation clips on transforms, and fire signals. Its duration is the latest clip
/// end unless set.
/// </summary>
public sealed class DirectorSequence
{
    private readonly List<SequenceClip> m_clips = [];
    private float? m_duration;

    public DirectorSequence(string name)
    {
        this.name = name;
    }

    public string name { get; }

    public IReadOnlyList<SequenceClip> clips => m_clips;

    public float duration
    {
        get => m_duration ?? (m_clips.Count == 0 ? 0f : m_clips.Max(c => c.end));
        set => m_duration = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public DirectorSequence Add(SequenceClip clip)
    {
        m_clips.Add(clip);
        return this;
    }

    /// <summary>Calls evaluate with the seconds since start while the time is in the stretch.</summary>
    public DirectorSequence AddClip(float start, float clipDuration, Action<float> evaluate) =>
        Add(new SequenceClip(start, clipDuration, evaluate));

    /// <summary>The object is switched on inside the stretch and off outside it.</summary>
    public DirectorSequence AddActivation(float start, float clipDuration, GameObject target) =>
        Add(new SequenceClip(start, clipDuration, onEnter: () => SetActive(target, true), onExit: () => SetActive(target, false)));

    /// <summary>The transform takes the clip's keyed local position at the seconds since start.</summary>
    public DirectorSequence AddAnimation(float start, AnimationClip clip, Transform target, float clipDuration = float.NaN) =>
        Add(new SequenceClip(start, float.IsNaN(clipDuration) ? clip.length : clipDuration, t =>
        {
            if (target.IsAlive && clip.hasLocalPosition)
            {
                target.localPosition = clip.SampleLocalPosition(clip.isLooping && clip.length > 0f ? t % clip.length : t, target.localPosition);
            }
        }));

    /// <summary>Fires once when the time passes its moment.</summary>
    public DirectorSequence AddSignal(float time, Action signal) => Add(new SequenceClip(time, 0f, onEnter: signal));

    private static void SetActive(GameObject target, bool value)
    {
        if (target.IsAlive)
        {
            target.SetActive(value);
        }
    }
}
