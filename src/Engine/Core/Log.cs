namespace Mirovan.Engine.Core;

/// <summary>
/// The one log of the engine, the SDK and the game. Lines are recorded by the current host (see
/// <see cref="GameHost.LogLines"/>) and echoed to the console when the host's options ask for it;
/// without a host (the bake tool, a test without a host) they go to the console's error stream, each
/// behind its level. A flow of execution can collect its own lines instead (<see cref="Capture"/>).
/// </summary>
/// <remarks>
/// The capture needs no reset with <see cref="StaticState"/>: it belongs to one flow of execution and
/// its scope's disposal undoes it, so nothing of it outlives the caller that opened it.
/// </remarks>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> s_capture = new();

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

    /// <summary>
    /// Collects the lines written in this flow of execution (and the tasks it starts) until the returned
    /// capture is disposed; they reach neither the host nor the error stream. Captures nest: a line goes
    /// to every capture open in the flow, so an outer one sees what an inner one silences.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(s_capture.Value);
        s_capture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture, LogCapture? previous)
    {
        if (ReferenceEquals(s_capture.Value, capture))
        {
            s_capture.Value = previous;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        GameHost? host = GameHost.Current;
        // A task started inside a capture may outlive it; its lines then go on as if it had none.
        bool captured = false;
        for (LogCapture? capture = s_capture.Value; capture is not null; capture = capture.Previous)
        {
            captured |= capture.TryAdd(new LogLine(level, message, host?.Clock.m_frameCount ?? 0));
        }

        if (captured)
        {
            return;
        }

        if (host is null)
        {
            Console.Error.WriteLine($"{level}: {message}");
            return;
        }

        host.Record(level, message);
    }
}
