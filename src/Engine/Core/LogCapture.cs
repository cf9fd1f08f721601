namespace Mirovan.Engine.Core;

/// <summary>
/// The lines the engine's log took in one flow of execution while this capture was open, instead of
/// recording them with the host or writing them to the error stream (see <see cref="Log.Capture"/>).
/// Tests check the warnings of bad input this way; disposing it restores what the flow had before.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> m_lines = [];
    private readonly object m_lock = new();
    private bool m_disposed;

    internal LogCapture(LogCapture? previous) => Previous = previous;

    /// <summary>The captured lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (m_lock)
            {
                return [.. m_lines];
            }
        }
    }

    /// <summary>The captured lines' texts, oldest first.</summary>
    public IReadOnlyList<string> Messages => [.. Lines.Select(line => line.Message)];

    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed)
            {
                return;
            }

            m_disposed = true;
        }

        Log.EndCapture(this, Previous);
    }

    /// <summary>The capture that was open in the flow when this one was opened.</summary>
    internal LogCapture? Previous { get; }

    /// <summary>Keeps the line unless this capture has been disposed.</summary>
    internal bool TryAdd(LogLine line)
    {
        lock (m_lock)
        {
            if (m_disposed)
            {
                return false;
            }

            m_lines.Add(line);
            return true;
        }
    }
}
