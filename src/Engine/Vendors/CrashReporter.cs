namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for the crash-reporting SDK: records log lines, non-fatal exceptions and named
/// events. While it is not initialised (a test can make it so) everything handed to it is
/// dropped and counted. The most recent <see cref="KeptRecords"/> of each kind are kept.
/// </summary>
public sealed class CrashReporter
{
    public const int KeptRecords = 1000;
    public const string DependenciesAvailable = "Available";

    private readonly Lock _gate = new();
    private readonly Queue<string> _logLines = new();
    private readonly Queue<CrashReportRecord> _exceptions = new();
    private readonly Queue<string> _events = new();
    private volatile bool _initialised = true;
    private int _dropped;

    public bool IsInitialised
    {
        get => _initialised;
        set => _initialised = value;
    }

    /// <summary>What the dependency check answers; anything but "Available" means the SDK cannot start.</summary>
    public string DependencyStatus { get; set; } = DependenciesAvailable;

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

    /// <summary>Answers the SDK's dependency check with <see cref="DependencyStatus"/>.</summary>
    public void CheckAndFixDependencies(Action<string> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        onResult(DependencyStatus);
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
