namespace Mirovan.Host;

/// <summary>
/// A request from outside to stop the program (Ctrl-C or a termination signal), set from the signal's
/// thread and read by the main loop between frames. The first request wins.
/// </summary>
public sealed class HostInterrupt
{
    /// <summary>The exit code after SIGINT (128 + 2).</summary>
    public const int INTERRUPTED_EXIT_CODE = 130;

    /// <summary>The exit code after SIGTERM (128 + 15).</summary>
    public const int TERMINATED_EXIT_CODE = 143;

    private volatile Request? m_request;

    /// <summary>True once a stop was requested.</summary>
    public bool IsRequested => m_request is not null;

    /// <summary>The signal's name ("SIGINT", "SIGTERM"); null while none arrived.</summary>
    public string? Signal => m_request?.Signal;

    /// <summary>The exit code the program ends with; 0 while no stop was requested.</summary>
    public int ExitCode => m_request?.ExitCode ?? 0;

    /// <summary>Asks the program to stop; answers false when a stop had already been asked for.</summary>
    public bool Stop(string signal, int exitCode)
    {
        ArgumentException.ThrowIfNullOrEmpty(signal);
        return Interlocked.CompareExchange(ref m_request, new Request(signal, exitCode), null) is null;
    }

    private sealed record Request(string Signal, int ExitCode);
}
