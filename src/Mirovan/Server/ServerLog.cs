using Mirovan.Foundation;

namespace Mirovan.Server;

/// <summary>The server client's log lines, on the standard error stream unless a caller collects them.</summary>
internal static class ServerLog
{
    private static readonly CapturableLog s_log = new("[Server] ");

    public static void Warning(string message) => s_log.Warning(message);

    /// <summary>Collects the lines written in this flow until the returned scope is disposed.</summary>
    public static CapturableLog.Scope Capture() => s_log.Capture();
}
