namespace Mirovan.Game.Run;

/// <summary>A countdown driven by its owner's updates; it runs its callback once when it reaches zero.</summary>
public class Timer
{
    private readonly float _timerTime;
    private readonly Action? _callback;

    public Timer(float time)
        : this(time, null)
    {
    }

    public Timer(float time, Action? callback)
    {
        _timerTime = time;
        _callback = callback;
    }

    public bool IsActive { get; private set; }

    /// <summary>Seconds left; infinite while not running.</summary>
    public float TimeLeft { get; private set; } = float.PositiveInfinity;

    public bool TimeUp { get; private set; }

    public void Start()
    {
        IsActive = true;
        TimeUp = false;
        TimeLeft = _timerTime;
    }

    /// <summary>Starts the countdown over without changing whether it runs.</summary>
    public void Reset() => TimeLeft = _timerTime;

    public void UpdateTimer(float deltaTime)
    {
        if (!IsActive)
        {
            return;
        }

        TimeLeft -= deltaTime;
        if (TimeLeft <= 0f)
        {
            _callback?.Invoke();
            IsActive = false;
            TimeLeft = float.PositiveInfinity;
            TimeUp = true;
        }
    }
}
