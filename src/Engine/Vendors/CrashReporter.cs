namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for the crash-reporting SDK: records log lines, non-fatal exceptions and named
/// events. While it is not initialised (a test can make it so) everything handed to it is
/// dropped and counted. The most recent <see cref="KeptRecords"/> of each kind are kept.
/// Its platform's dependency check answers at once, some frames later or never, as a test
/// scripts it; fetching the default app instance starts the SDK.
/// </summary>
public sealed class CrashReporter
{
    public const int KeptRecords = 1000;
    public const string DependenciesAvailable = "Available";

    private readonly Lock _gate = new();
    private readonly Queue<string> _logLines = new();
    private readonly Queue<CrashReportRecord> _exceptions = new();
    private readonly Queue<string> _events = new();
    private readonly List<(Action<string> Callback, int FramesLeft)> _pendingChecks = [];
    private volatile bool _initialised = true;
    private int _dropped;

    public bool IsInitialised
    {
        get => _initialised;
        set => _initialised = value;
    }

    /// <summary>What the dependency check answers; anything but "Available" means the SDK cannot start.</summary>
    public string DependencyStatus { get; set; } = DependenciesAvailable;

    /// <summary>Frames between a dependency check and its answer; 0 answers inside the call.</summary>
    public int DependencyCheckAfterFrames { get; set; }

    /// <summary>While false a dependency check is kept and never answered.</summary>
    public bool AnswersDependencyCheck { get; set; } = true;

    /// <summary>Dependency checks asked for so far.</summary>
    public int DependencyCheckCount { get; private set; }

    /// <summary>Fetches of the default app instance so far; the first one starts the SDK.</summary>
    public int DefaultInstanceFetchCount { get; private set; }

    /// <summary>Whether the default app instance was fetched.</summary>
    public bool Started => DefaultInstanceFetchCount > 0;

    /// <summary>Calls dropped because the reporter was not initialised.</summary>
    public int DroppedCount => Volatile.Read(ref _dropped);

    public IReadOnlyList<string> LogLines => Snapshot(_logLines);

    public IReadOnlyList<CrashReportRecord> NonFatalExceptions => Snapshot(_exceptions);

    public IReadOnlyList<string> Events => Snapshot(_events);

    public void Log(string line) => Add(_logLines, line ?? "");

    public void RecordException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Add(_exceptions, new CrashReportRecord(exception.GetType().FullName ?? exception.GetType().Name, exception.Message, exception.StackTrace));
    }

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Add(_events, name);
    }

    /// <summary>
    /// Asks the platform to check and repair the SDK's dependencies; the answer is the
    /// <see cref="DependencyStatus"/> of the moment it is given, on the main thread.
    /// </summary>
    public void CheckAndFixDependencies(Action<string> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        DependencyCheckCount++;
        if (AnswersDependencyCheck && DependencyCheckAfterFrames <= 0)
        {
            onResult(DependencyStatus);
            return;
        }

        _pendingChecks.Add((onResult, System.Math.Max(1, DependencyCheckAfterFrames)));
    }

    /// <summary>The SDK's default app instance; the first fetch starts it.</summary>
    public CrashReporter GetDefaultInstance()
    {
        DefaultInstanceFetchCount++;
        return this;
    }

    /// <summary>Counts a frame and answers the dependency checks that are due, oldest first.</summary>
    internal void DeliverDue()
    {
        if (!AnswersDependencyCheck || _pendingChecks.Count == 0)
        {
            return;
        }

        var due = new List<Action<string>>();
        for (int i = 0; i < _pendingChecks.Count; i++)
        {
            (Action<string> callback, int framesLeft) = _pendingChecks[i];
            if (--framesLeft <= 0)
            {
                due.Add(callback);
                _pendingChecks.RemoveAt(i--);
            }
            else
            {
                _pendingChecks[i] = (callback, framesLeft);
            }
        }

        foreach (Action<string> callback in due)
        {
            try
            {
                callback(DependencyStatus);
            }
#pragma warning disable CA1031 // a failing caller must not keep the other answers from coming
            catch (Exception e)
#pragma warning restore CA1031
            {
                Core.Log.Exception(e, "Crash reporter dependency check callback");
            }
        }
    }

    private void Add<T>(Queue<T> records, T record)
    {
        if (!_initialised)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        lock (_gate)
        {
            if (records.Count == KeptRecords)
            {
                records.Dequeue();
            }

            records.Enqueue(record);
        }
    }

    private T[] Snapshot<T>(Queue<T> records)
    {
        lock (_gate)
        {
            return [.. records];
        }
    }
}
