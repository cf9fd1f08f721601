namespace Mirovan.Engine.Core;

/// <summary>One recorded log line: its level, its text and the frame it was written in.</summary>
public readonly record struct LogLine(LogLevel Level, string Message, int Frame)
{
    public override string ToString() => $"[{Frame}] {Level}: {Message}";
}
