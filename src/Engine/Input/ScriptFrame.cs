namespace Mirovan.Engine.Input;

internal sealed class ScriptFrame
{
    public readonly List<ScriptEvent> events = [];

    public bool backKey;

    /// <summary>A frame queued by a wait: later calls open a frame after it.</summary>
    public bool closed;

    public bool Has(int finger) => events.Exists(e => e.finger == finger);
}
