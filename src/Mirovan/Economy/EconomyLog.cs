namespace Mirovan.Economy;

/// <summary>The economy's log lines; a caller can collect the lines written in its own flow of execution.</summary>
internal static class EconomyLog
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

        Console.Error.WriteLine("[Economy] " + message);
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

        internal Scope(List<string>? previous) => m_previous = previous;

        public List<string> Lines { get; } = [];

        public void Dispose() => s_capture.Value = m_previous;
    }
}
