namespace Mirovan.Engine.Device;

/// <summary>
/// The device layer's log. Lines go to <see cref="Sink"/> (the host routes them into the engine's
/// log) and the most recent ones are kept for tests. Safe to write from any thread.
/// </summary>
public sealed class DeviceLog
{
    /// <summary>How many recent lines are kept in <see cref="Entries"/>.</summary>
    public const int KeptEntries = 1000;

    private readonly Lock _gate = new();
    private readonly Queue<DeviceLogEntry> _entries = new();

    /// <summary>Receives every line as it is written; null keeps the lines here only.</summary>
    public Action<DeviceLogEntry>? Sink { get; set; }

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyList<DeviceLogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public void Info(string message) => Write(DeviceLogLevel.Info, message);

    public void Warning(string message) => Write(DeviceLogLevel.Warning, message);

    public void Error(string message) => Write(DeviceLogLevel.Error, message);

    public void Write(DeviceLogLevel level, string message)
    {
        var entry = new DeviceLogEntry(level, message);
        lock (_gate)
        {
            if (_entries.Count == KeptEntries)
            {
                _entries.Dequeue();
            }

            _entries.Enqueue(entry);
        }

        Sink?.Invoke(entry);
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }
}
