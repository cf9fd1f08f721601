using Mirovan.Engine.Math;

namespace Mirovan.Engine.Input;

internal sealed class FingerState
{
    public bool held;
    public bool downThisFrame;
    public bool upThisFrame;
    public bool canceledThisFrame;

    /// <summary>Down before an input reset: its release is swallowed and it reads as up meanwhile.</summary>
    public bool suppressed;

    public Vector2 position;
    public Vector2 delta;
}
