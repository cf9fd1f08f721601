using Mirovan.Engine.Core;

namespace Mirovan.Engine.Animation;

/// <summary>
/// Plays a <see cref="DirectorSequence"/>: its time advances with game time (so the time scale slows or
/// stops it) or with real time, and each animation pass evaluates the clips at the current time. At the
/// end it holds, loops or stops by <see cref="extrapolationMode"/>. With <see cref="playOnAwake"/> it
/// starts when its object first becomes active (or on its first frame when the sequence was set later).
/// </summary>
public sealed class Director : Behaviour
{
    [NonSerialized]
    private readonly HashSet<SequenceClip> m_inside = [];
    private double m_lastEvaluated = double.NegativeInfinity;
    private DirectorSequence? m_sequence;
    private bool m_playedOnAwake;

    public DirectorSequence? playableAsset
    {
        get => m_sequence;
        set
        {
            if (m_sequence == value)
            {
                return;
            }

            LeaveAll();
            m_sequence = value;
            m_lastEvaluated = double.NegativeInfinity;
        }
    }

    public bool playOnAwake { get; set; } = true;

    public DirectorWrapMode extrapolationMode { get; set; } = DirectorWrapMode.None;

    public DirectorUpdateMode timeUpdateMode { get; set; } = DirectorUpdateMode.GameTime;

    public DirectorPlayState state { get; private set; } = DirectorPlayState.Paused;

    /// <summary>Seconds into the sequence.</summary>
    public double time { get; set; }

    public double duration => m_sequence?.duration ?? 0d;

    public event Action<Director>? played;

    public event Action<Director>? paused;

    public event Action<Director>? stopped;

    /// <summary>Plays from the current time; a stopped director starts at 0.</summary>
    public void Play()
    {
        if (m_sequence is null)
        {
            Log.Warning($"Director \"{name}\" has no sequence to play");
            return;
        }

        bool wasPlaying = state == DirectorPlayState.Playing;
        state = DirectorPlayState.Playing;
        if (isActiveAndEnabled)
        {
            AnimationSystem.current?.Register(this);
        }

        Evaluate();
        if (!wasPlaying)
        {
            played?.Invoke(this);
        }
    }

    public void Pause()
    {
        if (state != DirectorPlayState.Playing)
        {
            return;
        }

        state = DirectorPlayState.Paused;
        paused?.Invoke(this);
    }

    public void Resume() => Play();

    /// <summary>Stops: every clip is left, the time goes back to 0, and stopped is raised.</summary>
    public void Stop()
    {
        bool wasRunning = state == DirectorPlayState.Playing || time != 0d;
        state = DirectorPlayState.Paused;
        LeaveAll();
        time = 0d;
        m_lastEvaluated = double.NegativeInfinity;
        if (wasRunning)
        {
            stopped?.Invoke(this);
        }
    }

    /// <summary>Applies the sequence at the current time.</summary>
    public void Evaluate()
    {
        if (m_sequence is null)
        {
            return;
        }

        float now = (float)time;
        float before = (float)m_lastEvaluated;
        foreach (SequenceClip clip in m_sequence.clips)
        {
            if (clip.isSignal)
            {
                if (clip.start > before && clip.start <= now)
                {
                    Invoke(clip.onEnter);
                }

                continue;
            }

            bool inside = now >= clip.start && now < clip.end;
            if (inside)
            {
                if (m_inside.Add(clip))
                {
                    Invoke(clip.onEnter);
                }

                InvokeEvaluate(clip, now - clip.start);
            }
            else if (m_inside.Remove(clip))
            {
                if (now >= clip.end)
                {
                    InvokeEvaluate(clip, clip.duration);
                }

                Invoke(clip.onExit);
            }
        }

        m_lastEvaluated = time;
    }

    protected override void Awake()
    {
        if (playOnAwake && m_sequence is not null)
        {
            m_playedOnAwake = true;
            Play();
        }
    }

    /// <summary>A director whose sequence was set after it was created plays on its first frame.</summary>
    protected override void Start()
    {
        if (playOnAwake && !m_playedOnAwake && m_sequence is not null && state == DirectorPlayState.Paused && time == 0d)
        {
            m_playedOnAwake = true;
            Play();
        }
    }

    protected override void OnEnable()
    {
        if (state == DirectorPlayState.Playing)
        {
            AnimationSystem.current?.Register(this);
        }
    }

    protected override void OnDisable() => GameHost.Current?.GetSystem<AnimationSystem>()?.Unregister(this);

    internal void AdvanceFrame()
    {
        if (state != DirectorPlayState.Playing || timeUpdateMode == DirectorUpdateMode.Manual || m_sequence is null)
        {
            return;
        }

        float dt = timeUpdateMode == DirectorUpdateMode.UnscaledGameTime ? Time.unscaledDeltaTime : Time.deltaTime;
        time += dt;
        double length = duration;
        if (time >= length)
        {
            switch (extrapolationMode)
            {
                case DirectorWrapMode.Loop when length > 0d:
                    time = length;
                    Evaluate();
                    LeaveAll();
                    time %= length;
                    m_lastEvaluated = double.NegativeInfinity;
                    break;
                case DirectorWrapMode.Hold:
                    time = length;
                    break;
                default:
                    time = length;
                    Evaluate();
                    Stop();
                    return;
            }
        }

        Evaluate();
    }

    private void LeaveAll()
    {
        foreach (SequenceClip clip in m_inside.ToArray())
        {
            Invoke(clip.onExit);
        }

        m_inside.Clear();
    }

    private void Invoke(Action? action)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Director \"{name}\"");
        }
    }

    private void InvokeEvaluate(SequenceClip clip, float localTime)
    {
        try
        {
            clip.evaluate?.Invoke(localTime);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Director \"{name}\"");
        }
    }
}
