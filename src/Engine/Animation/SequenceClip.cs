namespace Mirovan.Engine.Animation;

/// <summary>
/// One timed part of a <see cref="DirectorSequence"/>: while the director's time lies in
/// [start, start + duration) it is inside; entering calls <see cref="onEnter"/>, every evaluation inside
/// calls <see cref="evaluate"/> with the seconds since its start, and leaving calls <see cref="onExit"/>.
/// A clip of duration 0 is a signal: it fires onEnter once when the time passes its start.
/// </summary>
public sealed class SequenceClip
{
    public SequenceClip(float start, float duration, Action<float>? evaluate = null, Action? onEnter = null, Action? onExit = null)
    {
        this.start = float.IsFinite(start) ? start : 0f;
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        this.evaluate = evaluate;
        this.onEnter = onEnter;
        this.onExit = onExit;
    }

    public float start { get; }

    public float duration { get; }

    public float end => start + duration;

    public Action<float>? evaluate { get; }

    public Action? onEnter { get; }

    public Action? onExit { get; }

    public bool isSignal => duration <= 0f;
}
