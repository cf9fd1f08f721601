using Mirovan.Foundation;

namespace Mirovan.Economy;

/// <summary>The economy's log lines, on the standard error stream unless a caller collects them.</summary>
internal static class EconomyLog
{
    private static readonly CapturableLog s_log = new("[Economy] ");

    public static void Warning(string message) => s_log.Warning(message);

    /// <summary>Collects the lines written in this flow until the returned scope is disposed.</summary>
    public static CapturableLog.Scope Capture() => s_log.Capture();
}
