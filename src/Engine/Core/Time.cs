namespace Mirovan.Engine.Core;

/// <summary>
/// The current host's clock. Game ("scaled") time stops at time scale 0; real ("unscaled") time
/// always runs. Inside a physics step <see cref="deltaTime"/> answers the step length and
/// <see cref="time"/> the physics clock. Without a host every value is 0 (scale 1).
/// </summary>
public static class Time
{
    private static FrameClock? Clock => GameHost.Current?.Clock;

    /// <summary>Game seconds of this frame (of this physics step inside one).</summary>
    public static float deltaTime => Clock is { } c ? (c.m_inFixedStep ? c.FixedDeltaTime : c.m_deltaTime) : 0f;

    /// <summary>Real seconds of this frame, not scaled and not capped.</summary>
    public static float unscaledDeltaTime => Clock?.m_unscaledDeltaTime ?? 0f;

    /// <summary>Game seconds since start-up (the physics clock inside a physics step).</summary>
    public static float time => Clock is { } c ? (float)(c.m_inFixedStep ? c.m_fixedTime : c.m_time) : 0f;

    /// <summary>Real seconds since start-up, as counted by the frames stepped.</summary>
    public static float unscaledTime => (float)(Clock?.m_realtime ?? 0d);

    /// <summary>Real seconds since start-up.</summary>
    public static float realtimeSinceStartup => (float)(Clock?.m_realtime ?? 0d);

    /// <summary>Real seconds since start-up in double precision.</summary>
    public static double realtimeSinceStartupAsDouble => Clock?.m_realtime ?? 0d;

    /// <summary>Game seconds since start-up in double precision.</summary>
    public static double timeAsDouble => Clock?.m_time ?? 0d;

    /// <summary>The game time of the physics clock: the start of the last physics step run.</summary>
    public static float fixedTime => (float)(Clock?.m_fixedTime ?? 0d);

    /// <summary>The number of frames stepped so far; 1 during the first frame.</summary>
    public static int frameCount => Clock?.m_frameCount ?? 0;

    /// <summary>Game seconds since the last single-mode scene load (or start-up).</summary>
    public static float timeSinceLevelLoad => Clock is { } c ? (float)(c.m_time - c.m_levelLoadTime) : 0f;

    /// <summary>True while a physics step runs.</summary>
    public static bool inFixedTimeStep => Clock?.m_inFixedStep ?? false;

    /// <summary>How fast game time runs against real time; 0 stops game time and physics.</summary>
    public static float timeScale
    {
        get => Clock?.TimeScale ?? 1f;
        set
        {
            if (Clock is { } c)
            {
                c.TimeScale = value;
            }
        }
    }

    /// <summary>Game seconds per physics step (0.02 by default); may be changed at run time.</summary>
    public static float fixedDeltaTime
    {
        get => Clock?.FixedDeltaTime ?? FrameClock.DefaultFixedDeltaTime;
        set
        {
            if (Clock is { } c)
            {
                c.FixedDeltaTime = value;
            }
        }
    }

    /// <summary>The physics step in real seconds (the step divided by the time scale).</summary>
    public static float fixedUnscaledDeltaTime
    {
        get
        {
            float scale = timeScale;
            return scale > 0f ? fixedDeltaTime / scale : fixedDeltaTime;
        }
    }

    /// <summary>The most real time one frame counts as game time (1/3 s by default), which caps physics catch-up steps.</summary>
    public static float maximumDeltaTime
    {
        get => Clock?.MaximumDeltaTime ?? FrameClock.DefaultMaximumDeltaTime;
        set
        {
            if (Clock is { } c)
            {
                c.MaximumDeltaTime = value;
            }
        }
    }

    /// <summary>
    /// The frame rate the game asks for (-1: the platform default). Headless hosts record it; the
    /// frame length is the host's own setting.
    /// </summary>
    public static int targetFrameRate
    {
        get => Clock?.TargetFrameRate ?? -1;
        set
        {
            if (Clock is { } c)
            {
                c.TargetFrameRate = value;
            }
        }
    }
}
