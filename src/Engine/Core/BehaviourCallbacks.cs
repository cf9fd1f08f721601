namespace Mirovan.Engine.Core;

/// <summary>Which of the frame-loop callbacks a behaviour type overrides.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    FixedUpdate = 8,
    Pause = 16,
    Quit = 32,
}
