using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace VLGameplay;

/// <summary>
/// A timed movement of an object: it rotates, scales or moves it between two values, or along a
/// <see cref="Spline"/>, over <see cref="m_duration"/> seconds of game time shaped by <see cref="m_curve"/>, with
/// repeats, ping-pong, reverse play, a phase (<see cref="m_initialTime"/>) and a callback that receives the time
/// run over at the end. On an object with a <see cref="Pattern"/> the pattern drives it.
/// </summary>
public class PatternMovement : Behaviour
{
    /// <summary>What a movement changes; a delay changes nothing and only takes time.</summary>
    public enum TYPE
    {
        DELAY = 0,
        ROTATION = 1,
        SCALE = 2,
        POSITION = 3,
        SPLINE = 4,
    }

    /// <summary>Which axis of the moved object serves as up when it turns along a spline.</summary>
    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    public TYPE m_type = TYPE.DELAY;

    /// <summary>Start value: Euler angles in degrees, a scale or a local position.</summary>
    public Vector3 m_initial = Vector3.zero;
    public Vector3 m_end = Vector3.one;

    /// <summary>Each repeat runs the other way.</summary>
    public bool m_pingpong;

    /// <summary>Runs from end to start.</summary>
    public bool m_reversed;

    /// <summary>Seconds per run.</summary>
    public float m_duration;

    /// <summary>Repeats after the first run; a negative count repeats until stopped.</summary>
    public int m_loops;

    /// <summary>Maps a run's progress (0 to 1) to the interpolation factor; linear when none is set.</summary>
    public AnimationCurve? m_curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Phase in seconds at which each run starts and ends.</summary>
    public float m_initialTime;

    /// <summary>Extra start time when playing on the first frame.</summary>
    public float m_timeOffset;
    public bool m_playAtStart;
    public Spline? m_spline;
    public DirectionVector m_rotationDirectionVector = DirectionVector.UP;
    public bool m_orientateToSplineDirection;
    public Color m_directionColour = Color.green;

    /// <summary>Run time, counted from <see cref="m_initialTime"/>.</summary>
    public float m_timer;
    public bool m_active;

    /// <summary>The current run goes from end to start.</summary>
    public bool m_internalReversed;
    public int m_currentLoops;
    public Action<float>? m_callback;
    public float m_speedMultiplier = 1f;

    /// <summary>The object moved; this component's own object when none is set.</summary>
    public Transform? m_MovementTransform;

    private bool m_reportedNoSpline;

    /// <summary>The frame in which a play carrying that frame's time began; the movement does not advance again in it.</summary>
    private int m_heldFrame = -1;

    public int Loops => m_loops;

    public TYPE PatternType => m_type;

    public bool PlayAtStart => m_playAtStart;

    public float Duration => m_duration;

    public Vector3 Initial => m_initial;

    public Vector3 End => m_end;

    public DirectionVector RotationDirectionVector
    {
        get => m_rotationDirectionVector;
        set => m_rotationDirectionVector = value;
    }

    public bool Orientate
    {
        get => m_orientateToSplineDirection;
        set => m_orientateToSplineDirection = value;
    }

    /// <summary>Whether the movement is playing.</summary>
    public bool IsPlaying => m_active;

    private Transform Target => EngineObject.Exists(m_MovementTransform) ? m_MovementTransform : transform;

    /// <summary>Plays from the start of a run, <paramref name="timeOffset"/> seconds in, at the given speed.</summary>
    public void Play(Action<float>? callback, float timeOffset, float speedMultiplier) =>
        Begin(callback, timeOffset, speedMultiplier, m_reversed, hold: false);

    /// <summary>As <see cref="Play"/>, the runs going the other way.</summary>
    public void PlayBackwards(Action<float>? callback, float timeOffset, float speedMultiplier) =>
        Begin(callback, timeOffset, speedMultiplier, !m_reversed, hold: false);

    /// <summary>Stops and rewinds; with <paramref name="reset"/> the moved object also takes the start pose.</summary>
    public void Stop(bool reset)
    {
        m_active = false;
        m_timer = m_initialTime;
        m_internalReversed = m_reversed;
        m_currentLoops = m_loops;
        if (!reset)
        {
            return;
        }

        Transform target = Target;
        switch (m_type)
        {
            case TYPE.ROTATION:
                target.localRotation = Quaternion.Euler(m_initial);
                break;
            case TYPE.SCALE:
                target.localScale = m_initial;
                break;
            case TYPE.POSITION:
                target.localPosition = m_initial;
                break;
            case TYPE.SPLINE:
                if (HasSpline())
                {
                    target.localPosition = m_spline!.GetPoint(0f);
                    target.localRotation = Quaternion.identity;
                }

                break;
        }
    }

    /// <summary>Stops where it is, keeping its timer; a later <see cref="Play"/> starts over.</summary>
    public void Pause() => m_active = false;

    public Vector3 GetStart() => m_initial;

    public Vector3 GetEnd() => m_end;

    public TYPE GetPatternType() => m_type;

    public void SetLoops(int loops) => m_loops = loops;

    public void SetMovementTarget(Transform trans) => m_MovementTransform = trans;

    public void GrabRotationInitial() => m_initial = Target.localEulerAngles;

    public void GrabRotationEnd() => m_end = Target.localEulerAngles;

    public void GrabScaleInitial() => m_initial = Target.localScale;

    public void GrabScaleEnd() => m_end = Target.localScale;

    public void SetPositionInitial(Vector3 pos) => m_initial = pos;

    public void SetPositionEnd(Vector3 pos) => m_end = pos;

    public void ApplyOffset(Vector3 offset)
    {
        m_initial += offset;
        m_end += offset;
    }

    public void SetEditorValues(Color direction) => m_directionColour = direction;

    public Vector3 GetSplinePoint(float t) => HasSpline() ? m_spline!.GetPoint(t) : Vector3.zero;

    /// <summary>The unit direction in which the spline runs at <paramref name="t"/> (raw parameter).</summary>
    public Vector3 GetSplineDirection(float t) => HasSpline() ? m_spline!.GetVelocity(t).normalized : Vector3.zero;

    public int GetSplineCount() => HasSpline() ? m_spline!.CurveCount : 0;

    public Color GetSplineDirectionColour() => m_directionColour;

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<Pattern>() is { } pattern)
        {
            // The pattern plays its movements itself, one after another.
            m_playAtStart = false;
            m_loops = 0;
            m_timeOffset = 0f;
            m_pingpong = false;
            pattern.Include(this);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (m_playAtStart)
        {
            Begin(null, m_timeOffset, 1f, m_reversed, hold: false);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!m_active || m_heldFrame == Time.frameCount)
        {
            return;
        }

        float runEnd = m_duration + m_initialTime;
        if (m_timer < runEnd)
        {
            m_timer += Time.deltaTime * m_speedMultiplier;
            float t = m_timer;

            // A run with a phase wraps back to the start once it passes the end of the curve.
            if (t > m_duration && m_initialTime > 0f)
            {
                t -= m_duration;
            }

            if (m_type != TYPE.DELAY)
            {
                Apply(m_duration > 0f ? MathF.Min(t / m_duration, 1f) : 1f);
            }
        }

        if (m_timer < runEnd)
        {
            return;
        }

        float overshoot = m_timer - runEnd;
        if (m_currentLoops != 0)
        {
            if (m_currentLoops > 0)
            {
                m_currentLoops--;
            }

            m_timer = m_initialTime + overshoot;
            if (m_pingpong)
            {
                m_internalReversed = !m_internalReversed;
            }

            return;
        }

        m_active = false;
        m_callback?.Invoke(overshoot);
    }

    /// <summary>
    /// Plays on from the time the movement before it ran over in this frame. That time already counts this frame, so
    /// the movement waits for the next frame before it advances (whether its update comes before or after the other's).
    /// </summary>
    internal void PlayCarried(Action<float> callback, float timeOffset, float speedMultiplier, bool backwards) =>
        Begin(callback, timeOffset, speedMultiplier, backwards ? !m_reversed : m_reversed, hold: true);

    /// <summary>Starts a play; with <paramref name="hold"/> it first advances in the next frame.</summary>
    private void Begin(Action<float>? callback, float timeOffset, float speedMultiplier, bool reversed, bool hold)
    {
        m_heldFrame = hold ? Time.frameCount : -1;
        m_callback = callback;
        m_speedMultiplier = speedMultiplier;
        m_active = true;
        m_internalReversed = reversed;
        m_currentLoops = m_loops;
        m_timer = m_initialTime + timeOffset;
    }

    /// <summary>Puts the moved object where the run stands at <paramref name="ratio"/> of its length.</summary>
    private void Apply(float ratio)
    {
        Transform target = Target;
        if (m_type == TYPE.SPLINE)
        {
            if (!HasSpline())
            {
                return;
            }

            float d = Evaluate(m_internalReversed ? 1f - ratio : ratio);
            target.localPosition = m_spline!.GetPoint(d);
            if (m_orientateToSplineDirection)
            {
                // The point lies in the parent's space: the object looks along the path from there.
                Vector3 ahead = target.localPosition + GetSplineDirection(d);
                Transform? parent = target.parent;
                target.LookAt(parent is null ? ahead : parent.TransformPoint(ahead), UpVector(target));
            }

            return;
        }

        float factor = MathX.Clamp01(Evaluate(ratio));
        Vector3 value = m_internalReversed
            ? Vector3.LerpUnclamped(m_end, m_initial, factor)
            : Vector3.LerpUnclamped(m_initial, m_end, factor);
        switch (m_type)
        {
            case TYPE.ROTATION:
                target.localRotation = Quaternion.Euler(value);
                break;
            case TYPE.SCALE:
                target.localScale = value;
                break;
            case TYPE.POSITION:
                target.localPosition = value;
                break;
        }
    }

    private float Evaluate(float progress) => m_curve is null ? progress : m_curve.Evaluate(progress);

    private Vector3 UpVector(Transform target) => m_rotationDirectionVector switch
    {
        DirectionVector.UP => target.up,
        DirectionVector.DOWN => -target.up,
        DirectionVector.FORWARD => target.forward,
        DirectionVector.BACKWARD => -target.forward,
        DirectionVector.LEFT => -target.right,
        DirectionVector.RIGHT => target.right,
        _ => Vector3.zero,
    };

    private bool HasSpline()
    {
        if (EngineObject.Exists(m_spline))
        {
            return true;
        }

        if (m_type == TYPE.SPLINE && !m_reportedNoSpline)
        {
            m_reportedNoSpline = true;
            Log.Error($"Movement \"{name}\" follows a spline but has none; it only takes its time");
        }

        return false;
    }
}
