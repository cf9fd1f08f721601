namespace VLCore.Debugging;

/// <summary>The SDK's logging front. All of its output is switched off.</summary>
public static class Debugger
{
    public const string DEBUGGER_SETTINGS_RESOURCES_PATH = "DebuggerSettings/DebuggerSettings";

    public enum Severity
    {
        MESSAGE = 1,
        WARNING = 16,
        ERROR = 256,
    }

    public enum Colour
    {
        WHITE = 0,
        RED = 1,
        BLUE = 2,
        GREEN = 3,
        YELLOW = 4,
        BLACK = 5,
    }

    /// <summary>Loads the per-system debug settings when they are shipped; nothing else.</summary>
    public static void Init(Type systemsEnum) => Mirovan.Engine.Core.Resources.Load(DEBUGGER_SETTINGS_RESOURCES_PATH);

    public static void Log(string text, Severity severity, int system = -1, Colour colour = Colour.WHITE)
    {
    }

    public static void Warning(string text, int system = -1)
    {
    }

    public static void Error(string text)
    {
    }
}
