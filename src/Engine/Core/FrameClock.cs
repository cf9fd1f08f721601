namespace Mirovan.Engine.Core;

/// <summary>
/// The host's time. Game time advances by each frame's real length, capped at
/// <see cref="MaximumDeltaTime"/> and multiplied by <see cref="TimeScale"/>; real time advances
/// by the frame's real length. Physics steps of <see cref="FixedDeltaTime"/> game time each run
/// until the physics clock has caught up with game time. Times accumulate in double precision.
/// </summary>
internal sealed class FrameClock
{
    internal const float DefaultFixedDeltaTime = 0.02f;
    internal const float DefaultMaximumDeltaTime = 1f / 3f;
    private const double CatchUpTolerance = 1e-7;

    internal double m_time;
    internal double m_realtime;
    internal double m_fixedTime;
    internal double m_levelLoadTime;
    internal float m_deltaTime;
    internal float m_unscaledDeltaTime;
    internal int m_frameCount;
    internal bool m_inFixedStep;
    private float m_timeScale = 1f;
    private float m_fixedDeltaTime = DefaultFixedDeltaTime;
    private float m_maximumDeltaTime = DefaultMaximumDeltaTime;

    internal float TimeScale
    {
        get => m_timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                Log.Error($"Time scale {value} is not a finite number of at least 0; it stays {m_timeScale}");
                return;
            }

            m_timeScale = value;
        }
    }

    internal float FixedDeltaTime
    {
        get => m_fixedDeltaTime;
        set
        {
            if (!(value >= 0.0001f) || float.IsInfinity(value))
            {
                Log.Error($"Physics step {value} s is below 0.0001 s; it stays {m_fixedDeltaTime}");
                return;
            }

            m_fixedDeltaTime = value;
        }
    }

    internal float MaximumDeltaTime
    {
        get => m_maximumDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                Log.Error($"Maximum frame time {value} s must be positive; it stays {m_maximumDeltaTime}");
                return;
            }

            m_maximumDeltaTime = value;
        }
    }

    internal int TargetFrameRate { get; set; } = -1;

    internal void BeginFrame(float realSeconds)
    {
        m_frameCount++;
        m_unscaledDeltaTime = realSeconds;
        m_realtime += realSeconds;
        m_deltaTime = MathF.Min(realSeconds, m_maximumDeltaTime) * m_timeScale;
        m_time += m_deltaTime;
    }

    /// <summary>Advances the physics clock by one step when it lags game time; false when it has caught up.</summary>
    internal bool TryBeginFixedStep()
    {
        if (m_fixedTime + m_fixedDeltaTime > m_time + CatchUpTolerance)
        {
            m_inFixedStep = false;
            return false;
        }

        m_fixedTime += m_fixedDeltaTime;
        m_inFixedStep = true;
        return true;
    }
}
