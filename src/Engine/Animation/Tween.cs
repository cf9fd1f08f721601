using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

/// <summary>
/// One running interpolation of a value over a duration, made by a <see cref="TweenSystem"/>. It waits its delay,
/// reads its start value, then each frame applies the eased fraction of its pass; loops repeat the pass
/// (a count of -1 loops for ever). It plays on creation, in game time unless set to unscaled time, and is
/// removed when it completes (unless auto-kill is off) or is killed. A tween whose target has been
/// destroyed ends silently: no callback runs, its awaiters are released.
/// All setters return the tween so calls chain.
/// </summary>
public sealed class Tween
{
    private readonly ITweenDriver m_driver;
    private readonly TweenSystem m_system;
    private TaskCompletionSource? m_completion;
    private float m_delayElapsed;
    private float m_position;
    private bool m_started;
    private int m_stepsReported;

    internal Tween(TweenSystem system, ITweenDriver driver, float duration, object? target)
    {
        m_system = system;
        m_driver = driver;
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        this.target = target;
        ease = system.defaultEase;
        autoKill = system.defaultAutoKill;
        isPlaying = true;
    }

    /// <summary>The object the tween animates; killing or playing by target finds it.</summary>
    public object? target { get; private set; }

    /// <summary>An optional tag for finding tweens by id.</summary>
    public object? id { get; private set; }

    public float duration { get; }

    public float delay { get; private set; }

    /// <summary>Number of passes; -1 for ever.</summary>
    public int loops { get; private set; } = 1;

    public LoopType loopType { get; private set; } = LoopType.Restart;

    public Ease ease { get; private set; }

    public AnimationCurve? easeCurve { get; private set; }

    /// <summary>Overshoot of back eases, amplitude of elastic eases, number of flashes of flash eases; NaN for the ease's own default.</summary>
    public float easeOvershootOrAmplitude { get; private set; } = float.NaN;

    public float easePeriod { get; private set; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool isUnscaled { get; private set; }

    public bool autoKill { get; private set; }

    /// <summary>False once killed.</summary>
    public bool isActive { get; private set; } = true;

    public bool isPlaying { get; private set; }

    public bool isComplete { get; private set; }

    /// <summary>Seconds into the current pass (the delay not counted).</summary>
    public float elapsed => duration <= 0f ? 0f : m_position - (duration * completedLoops);

    /// <summary>Passes finished so far.</summary>
    public int completedLoops => duration <= 0f ? (isComplete ? System.Math.Max(1, loops) : 0) : (int)MathF.Min(int.MaxValue, MathF.Floor(m_position / duration));

    /// <summary>Invoked once when the last pass finishes (or when killed with completion).</summary>
    public event Action? completed;

    /// <summary>Invoked after every applied step.</summary>
    public event Action? updated;

    /// <summary>Invoked when a pass finishes, the last included.</summary>
    public event Action? stepCompleted;

    /// <summary>Invoked when the tween is removed by a kill or by completing; not when its target was destroyed.</summary>
    public event Action? killed;

    /// <summary>Fraction of the current pass done (0..1), or of all passes when includeLoops and the count is finite.</summary>
    public float ElapsedPercentage(bool includeLoops = false)
    {
        if (duration <= 0f)
        {
            return isComplete ? 1f : 0f;
        }

        if (includeLoops && loops > 0)
        {
            return MathX.Clamp01(m_position / (duration * loops));
        }

        if (isComplete)
        {
            return 1f;
        }

        return MathX.Clamp01(elapsed / duration);
    }

    public Tween SetEase(Ease value)
    {
        ease = value;
        easeCurve = null;
        return this;
    }

    public Tween SetEase(Ease value, float overshootOrAmplitude, float period = 0f)
    {
        SetEase(value);
        easeOvershootOrAmplitude = overshootOrAmplitude;
        easePeriod = period;
        return this;
    }

    /// <summary>Eases by a curve that maps the pass fraction to the eased fraction.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        easeCurve = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : System.Math.Max(1, count);
        loopType = type;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        isUnscaled = unscaled;
        return this;
    }

    public Tween SetAutoKill(bool value)
    {
        autoKill = value;
        return this;
    }

    public Tween SetTarget(object? value)
    {
        target = value;
        return this;
    }

    public Tween SetId(object? value)
    {
        id = value;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        completed += callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        updated += callback;
        return this;
    }

    public Tween OnStepComplete(Action callback)
    {
        stepCompleted += callback;
        return this;
    }

    public Tween OnKill(Action callback)
    {
        killed += callback;
        return this;
    }

    public Tween Play()
    {
        if (isActive && !isComplete)
        {
            isPlaying = true;
        }

        return this;
    }

    public Tween Pause()
    {
        isPlaying = false;
        return this;
    }

    /// <summary>Back to the start (the delay waits again unless skipped) and playing; the start value read first is kept.</summary>
    public Tween Restart(bool includeDelay = true)
    {
        if (!isActive)
        {
            return this;
        }

        m_position = 0f;
        m_stepsReported = 0;
        m_delayElapsed = includeDelay ? 0f : delay;
        isComplete = false;
        isPlaying = true;
        if (m_started)
        {
            ApplyAt(0, 0f);
        }

        return this;
    }

    /// <summary>Back to the start value and paused.</summary>
    public Tween Rewind()
    {
        Restart();
        isPlaying = false;
        return this;
    }

    /// <summary>Jumps to the end value and completes (callbacks run); removed unless auto-kill is off.</summary>
    public void Complete()
    {
        if (!isActive || isComplete)
        {
            return;
        }

        EnsureStarted();
        Finish();
    }

    /// <summary>Removes the tween; with complete it first jumps to the end and runs the completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive)
        {
            return;
        }

        if (complete && !isComplete)
        {
            EnsureStarted();
            FinishValues();
            completed?.Invoke();
        }

        End(true);
    }

    /// <summary>A task that ends when the tween completes or is removed.</summary>
    public Task AsTask()
    {
        m_completion ??= new TaskCompletionSource();
        if (!isActive || isComplete)
        {
            m_completion.TrySetResult();
        }

        return m_completion.Task;
    }

    /// <summary>A wait for routines: yield it to resume once the tween has completed or been removed.</summary>
    public TweenWait WaitForCompletion() => new(this);

    /// <summary>True while a routine waiting for this tween's completion must keep waiting.</summary>
    public bool keepsWaiting => isActive && !isComplete;

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (!isActive)
        {
            return;
        }

        if (target is not null && !m_system.IsAlive(target))
        {
            End(false);
            return;
        }

        if (!isPlaying || isComplete)
        {
            return;
        }

        float dt = isUnscaled ? unscaledDelta : scaledDelta;
        if (!(dt >= 0f))
        {
            return;
        }

        if (m_delayElapsed < delay)
        {
            m_delayElapsed += dt;
            if (m_delayElapsed < delay)
            {
                return;
            }

            dt = m_delayElapsed - delay;
            m_delayElapsed = delay;
        }

        EnsureStarted();
        if (duration <= 0f)
        {
            if (loops < 0)
            {
                ApplyAt(0, 1f);
                return;
            }

            Finish();
            return;
        }

        m_position += dt;
        if (loops > 0 && m_position >= duration * loops)
        {
            m_position = duration * loops;
            ReportSteps(loops - 1);
            Finish();
            return;
        }

        int pass = completedLoops;
        ReportSteps(pass);
        if (!isActive)
        {
            return;
        }

        ApplyAt(pass, (m_position - (pass * duration)) / duration);
        updated?.Invoke();
    }

    private void ReportSteps(int upTo)
    {
        while (m_stepsReported < upTo && isActive)
        {
            m_stepsReported++;
            stepCompleted?.Invoke();
        }
    }

    private void EnsureStarted()
    {
        if (!m_started)
        {
            m_started = true;
            m_driver.Start();
        }
    }

    private void Finish()
    {
        FinishValues();
        isComplete = true;
        isPlaying = false;
        updated?.Invoke();
        stepCompleted?.Invoke();
        completed?.Invoke();
        m_completion?.TrySetResult();
        if (autoKill && isActive)
        {
            End(true);
        }
    }

    private void FinishValues()
    {
        int passes = loops < 0 ? 1 : loops;
        ApplyAt(passes - 1, 1f);
    }

    private void ApplyAt(int pass, float fraction)
    {
        float f = fraction;
        int passIndex = 0;
        switch (loopType)
        {
            case LoopType.Yoyo when pass % 2 == 1:
                f = 1f - fraction;
                break;
            case LoopType.Incremental:
                passIndex = pass;
                break;
        }

        m_driver.Apply(Eased(f), passIndex);
    }

    private float Eased(float fraction)
    {
        if (easeCurve is not null)
        {
            return easeCurve.Evaluate(fraction);
        }

        return Easing.Evaluate(ease, fraction, easeOvershootOrAmplitude, easePeriod);
    }

    private void End(bool withCallbacks)
    {
        isActive = false;
        isPlaying = false;
        m_system.Remove(this);
        if (withCallbacks)
        {
            killed?.Invoke();
        }

        m_completion?.TrySetResult();
    }
}
