using System.Runtime.CompilerServices;
using Mirovan.Engine.Device;

namespace Mirovan.Engine.Core;

/// <summary>
/// Owns one headless world: its scenes and objects, its clock, its random generator, its log and
/// the engine systems. Creating a host resets every registered static (<see cref="StaticState"/>)
/// and makes it <see cref="Current"/>. Everything runs on the thread that calls
/// <see cref="Step()"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    private const int MaxLogLines = 100_000;
    private static readonly object s_hostsLock = new();
    private static readonly List<GameHost> s_hosts = [];
    private static volatile GameHost? s_current;

    // Stands in a host's cache of GetSystem answers for a type that no system is.
    private static readonly object s_noSystem = new();
    private static int s_systemSlotCount;

    private readonly List<IHostSystem> m_systems = [];

    // GetSystem's answers by the slot of the type asked for (see SystemSlot); null where not asked since the last system was added.
    private object?[] m_systemAnswers = [];
    private readonly List<LogLine> m_log = [];
    private readonly object m_logLock = new();
    private readonly bool m_ownsDataFolder;
    private readonly bool m_echoLog;
    private readonly Action<LogLine>? m_logSink;
    private int m_errorCount;
    private float m_frameLength;
    private bool m_inFrame;
    private bool m_disposed;

    public GameHost(GameHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_echoLog = options.EchoLog;
        m_logSink = options.LogSink;
        Clock = new FrameClock();
        Random = new RandomGenerator(options.Seed);
        lock (s_hostsLock)
        {
            s_hosts.Add(this);
            s_current = this;
        }

        StaticState.ResetAll();

        if (string.IsNullOrEmpty(options.DataFolder))
        {
            DataFolder = Directory.CreateTempSubdirectory("mirovan-host-").FullName;
            m_ownsDataFolder = true;
        }
        else
        {
            DataFolder = Path.GetFullPath(options.DataFolder);
            Directory.CreateDirectory(DataFolder);
        }

        if (!string.IsNullOrEmpty(options.ResourcesFolder))
        {
            ResourcesFolder = Path.GetFullPath(options.ResourcesFolder);
            if (!Directory.Exists(ResourcesFolder))
            {
                Log.Warning($"The shipped resources folder {ResourcesFolder} does not exist");
            }
        }

        World = new World(this);
        m_frameLength = 1f / 60f;
        FrameLength = options.FrameLength;

        Device = new DeviceServices(new DeviceOptions
        {
            RootFolder = DataFolder,
            ResourcesFolder = ResourcesFolder,
            Clock = options.Clock,
            StoredFiles = options.StoredFiles,
            LogSink = DeviceSystem.ForwardLog,
        });
        DeviceServices.Current = Device;
        Device.Plugins.Delivery = PluginMessageDelivery.Deliver;
        AddSystem(new DeviceSystem(Device));
    }

    /// <summary>The most recently created host that is not yet disposed.</summary>
    public static GameHost? Current => s_current;

    /// <summary>The persistent data folder (full path).</summary>
    public string DataFolder { get; }

    /// <summary>The read-only shipped resources folder (full path), or null.</summary>
    public string? ResourcesFolder { get; }

    /// <summary>The device and its services: preferences, data folders, clock, HTTP, permissions, ...</summary>
    public DeviceServices Device { get; }

    /// <summary>The shared random generator (see <see cref="SharedRandom"/>).</summary>
    public RandomGenerator Random { get; }

    /// <summary>Real seconds of one <see cref="Step()"/> (1/60 by default).</summary>
    public float FrameLength
    {
        get => m_frameLength;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Error($"Frame length {value} s must be positive; it stays {m_frameLength}");
                return;
            }

            m_frameLength = value;
        }
    }

    /// <summary>Every line logged while this host was current, oldest first (the oldest are dropped past 100,000).</summary>
    public IReadOnlyList<LogLine> LogLines
    {
        get
        {
            lock (m_logLock)
            {
                return [.. m_log];
            }
        }
    }

    /// <summary>Lines at <see cref="LogLevel.Error"/> or above logged while this host was current, dropped lines included.</summary>
    public int ErrorCount => Volatile.Read(ref m_errorCount);

    /// <summary>True once <see cref="Pause(bool)"/> was last called with true.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once <see cref="Quit"/> has run.</summary>
    public bool IsQuitting { get; private set; }

    internal FrameClock Clock { get; }

    internal World World { get; }

    /// <summary>Adds an engine system to the frame loop (after those added before it) and answers it.</summary>
    public T AddSystem<T>(T system)
        where T : class, IHostSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        m_systems.Add(system);
        Array.Clear(m_systemAnswers);
        return system;
    }

    /// <summary>The first system that is a <typeparamref name="T"/>, or null.</summary>
    /// <remarks>Components ask for their system many times a frame, so the answer for each type is kept until a system is added.</remarks>
    public T? GetSystem<T>()
        where T : class
    {
        int slot = SystemSlot<T>.s_index;
        object?[] answers = m_systemAnswers;
        if ((uint)slot < (uint)answers.Length && answers[slot] is { } answer)
        {
            return ReferenceEquals(answer, s_noSystem) ? null : Unsafe.As<T>(answer);
        }

        return FindSystem<T>(slot);
    }

    /// <summary>Runs one frame of <see cref="FrameLength"/> real seconds.</summary>
    public void Step() => Step(m_frameLength);

    /// <summary>Runs one frame of <paramref name="realSeconds"/> real seconds.</summary>
    public void Step(float realSeconds)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (m_inFrame)
        {
            throw new InvalidOperationException("Step was called from inside a frame");
        }

        if (!(realSeconds >= 0f) || float.IsInfinity(realSeconds))
        {
            Log.Error($"A frame of {realSeconds} s counts as 0 s");
            realSeconds = 0f;
        }

        m_inFrame = true;
        try
        {
            RunFrame(realSeconds);
        }
        finally
        {
            Clock.m_inFixedStep = false;
            m_inFrame = false;
        }
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs whole frames of <see cref="FrameLength"/> until at least <paramref name="realSeconds"/> have passed; answers the frames run.</summary>
    public int RunFor(float realSeconds)
    {
        int frames = 0;
        double elapsed = 0d;
        while (elapsed + 1e-6 < realSeconds)
        {
            Step();
            elapsed += m_frameLength;
            frames++;
        }

        return frames;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (checked before each frame and after the last); false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>The application goes to the background (true) or returns (false): every live component hears it.</summary>
    public void Pause(bool pause)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        IsPaused = pause;
        foreach (Behaviour behaviour in World.CollectActiveBehaviours(BehaviourCallbacks.Pause))
        {
            if (behaviour.IsAlive)
            {
                behaviour.InvokePause(pause);
            }
        }
    }

    /// <summary>
    /// The application quits: every live component hears its quit callback, then every object is
    /// destroyed (disable and destroy callbacks), as when the process ends.
    /// </summary>
    public void Quit()
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        foreach (Behaviour behaviour in World.CollectActiveBehaviours(BehaviourCallbacks.Quit))
        {
            if (behaviour.IsAlive)
            {
                behaviour.InvokeQuit();
            }
        }

        foreach (SceneData scene in World.SearchScenes())
        {
            World.DestroyAllIn(scene);
        }
    }

    /// <summary>The number of live objects in all scenes (templates not counted).</summary>
    public int CountObjects() => World.CountObjects();

    public void ClearLog()
    {
        lock (m_logLock)
        {
            m_log.Clear();
        }
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        foreach (IHostSystem system in m_systems)
        {
            try
            {
                system.Reset();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{system.GetType().Name}.Reset");
            }
        }

        m_disposed = true;
        Device.Dispose();
        lock (s_hostsLock)
        {
            s_hosts.Remove(this);
            s_current = s_hosts.Count > 0 ? s_hosts[^1] : null;
        }

        if (m_ownsDataFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open elsewhere keeps the temporary folder; it is the system's to clean.
            }
            catch (UnauthorizedAccessException)
            {
                // As above.
            }
        }
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        for (int i = 0; i < m_systems.Count; i++)
        {
            try
            {
                m_systems[i].OnSceneUnloaded(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{m_systems[i].GetType().Name}.{nameof(IHostSystem.OnSceneUnloaded)}");
            }
        }
    }

    internal void Record(LogLevel level, string message)
    {
        var line = new LogLine(level, message, Clock.m_frameCount);
        lock (m_logLock)
        {
            if (m_log.Count >= MaxLogLines)
            {
                m_log.RemoveRange(0, MaxLogLines / 10);
            }

            m_log.Add(line);
        }

        if (level >= LogLevel.Error)
        {
            Interlocked.Increment(ref m_errorCount);
        }

        if (m_echoLog)
        {
            Console.Error.WriteLine(line.ToString());
        }

        m_logSink?.Invoke(line);
    }

    private void RunFrame(float realSeconds)
    {
        FrameClock clock = Clock;
        clock.BeginFrame(realSeconds);
        ForEachSystem(static s => s.BeginFrame(), nameof(IHostSystem.BeginFrame));

        while (clock.TryBeginFixedStep())
        {
            World.RunFixedUpdates();
            World.m_routines.RunFixedStep();
            float step = clock.FixedDeltaTime;
            for (int i = 0; i < m_systems.Count; i++)
            {
                try
                {
                    m_systems[i].FixedStep(step);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{m_systems[i].GetType().Name}.{nameof(IHostSystem.FixedStep)}");
                }
            }

            ForEachSystem(static s => s.AfterFixedStep(), nameof(IHostSystem.AfterFixedStep));
        }

        World.RunStarts();
        World.RunUpdates();
        World.m_routines.RunFrame();
        ForEachSystem(static s => s.AfterUpdate(), nameof(IHostSystem.AfterUpdate));
        World.RunLateUpdates();
        ForEachSystem(static s => s.LateFrame(), nameof(IHostSystem.LateFrame));
        World.m_routines.RunEndOfFrame();
        ForEachSystem(static s => s.EndFrame(), nameof(IHostSystem.EndFrame));
        World.RunDeferredDestroys();
        World.m_loader.Progress();
        World.CompactLists();
    }

    private T? FindSystem<T>(int slot)
        where T : class
    {
        T? found = null;
        foreach (IHostSystem system in m_systems)
        {
            if (system is T match)
            {
                found = match;
                break;
            }
        }

        if (slot >= m_systemAnswers.Length)
        {
            Array.Resize(ref m_systemAnswers, System.Math.Max(slot + 1, Volatile.Read(ref s_systemSlotCount)));
        }

        m_systemAnswers[slot] = found ?? s_noSystem;
        return found;
    }

    private void ForEachSystem(Action<IHostSystem> call, string what)
    {
        for (int i = 0; i < m_systems.Count; i++)
        {
            try
            {
                call(m_systems[i]);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{m_systems[i].GetType().Name}.{what}");
            }
        }
    }

    /// <summary>The slot of <typeparamref name="T"/> in every host's cache of <see cref="GetSystem{T}"/> answers.</summary>
    private static class SystemSlot<T>
        where T : class
    {
        internal static readonly int s_index = Interlocked.Increment(ref s_systemSlotCount) - 1;
    }
}
