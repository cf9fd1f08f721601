namespace Mirovan.Foundation;

/// <summary>
/// A subsystem's warning lines on the standard error stream, each behind the subsystem's prefix. A caller can
/// collect the lines written in its own flow of execution instead (tests check the warnings of bad input that way).
/// </summary>
internal sealed class CapturableLog(string prefix)
{
    private readonly AsyncLocal<List<string>?> m_capture = new();

    public void Warning(string message)
    {
        List<string>? capture = m_capture.Value;
        if (capture != null)
        {
            capture.Add(message);
            return;
        }

        Console.Error.WriteLine(prefix + message);
    }

    /// <summary>Collects the lines written in this flow until the returned scope is disposed.</summary>
    public Scope Capture()
    {
        var scope = new Scope(this, m_capture.Value);
        m_capture.Value = scope.Lines;
        return scope;
    }

    public sealed class Scope : IDisposable
    {
        private readonly CapturableLog m_log;
        private readonly List<string>? m_previous;

        internal Scope(CapturableLog log, List<string>? previous)
        {
            m_log = log;
            m_previous = previous;
        }

        public List<string> Lines { get; } = [];

        public void Dispose() => m_log.m_capture.Value = m_previous;
    }
}
