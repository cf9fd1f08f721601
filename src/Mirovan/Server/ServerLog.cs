namespace Mirovan.Server;

/// <summary>
/// The server client's log lines. Lines go to the standard error stream; a caller can collect the
/// lines written in its own flow of execution (tests check the warnings of bad input that way).
/// </summary>
internal static class ServerLog
{
    private static readonly AsyncLocal<List<string>?> s_capture = new();

    public static void Warning(string message)
    {
        List<string>? capture = s_capture.Value;
        if (capture != null)
        {
            capture.Add(message);
            return;
        }

        Console.Error.WriteLine("[Server] " + message);
    }

    /// <summary>Collects the lines written in this flow until the returned scope is disposed.</summary>
    public static Scope Capture()
    {
        var scope = new Scope(s_capture.Value);
        s_capture.Value = scope.Lines;
        return scope;
    }

    public sealed class Scope : IDisposable
    {
        private readonly List<string>? m_previous;

        internal Scope(List<string>? previous)
        {
            m_previous = previous;
        }

        public List<string> Lines { get; } = [];

        public void Dispose()
        {
            s_capture.Value = m_previous;
        }
    }
}
