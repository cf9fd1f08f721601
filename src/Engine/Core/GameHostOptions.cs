using Mirovan.Engine.Device;

namespace Mirovan.Engine.Core;

/// <summary>How a <see cref="GameHost"/> is set up.</summary>
public sealed class GameHostOptions
{
    /// <summary>
    /// The persistent data folder, created when missing. Empty: a new temporary folder that the
    /// host deletes when it is disposed (what tests want).
    /// </summary>
    public string DataFolder { get; set; } = string.Empty;

    /// <summary>The read-only folder of shipped resources (text and bytes by resource path); null when there is none.</summary>
    public string? ResourcesFolder { get; set; }

    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; set; }

    /// <summary>Real seconds of one <see cref="GameHost.Step()"/>.</summary>
    public float FrameLength { get; set; } = 1f / 60f;

    /// <summary>Also write every log line to the standard error stream.</summary>
    public bool EchoLog { get; set; }

    /// <summary>
    /// Handed every line as it is logged, on the thread that logged it (a program shows the errors
    /// on its own error stream); null for none.
    /// </summary>
    public Action<LogLine>? LogSink { get; set; }

    /// <summary>The device clock; null gives one that follows the real clock until a test sets it.</summary>
    public DeviceClock? Clock { get; set; }

    /// <summary>The stored files' policy the device reads and writes under; null gives a new one.</summary>
    public StoredFiles? StoredFiles { get; set; }
}
