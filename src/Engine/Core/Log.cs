namespace Mirovan.Engine.Core;

/// <summary>
/// The engine's log. Lines are recorded by the current host (see <see cref="GameHost.LogLines"/>)
/// and echoed to the console when the host's options ask for it; without a host they go to the
/// console's error stream.
/// </summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with what was being done when it was thrown.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string text = context is null
            ? $"{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}"
            : $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}";
        Write(LogLevel.Exception, text);
    }

    private static void Write(LogLevel level, string message)
    {
        GameHost? host = GameHost.Current;
        if (host is null)
        {
            Console.Error.WriteLine($"{level}: {message}");
            return;
        }

        host.Record(level, message);
    }
}
