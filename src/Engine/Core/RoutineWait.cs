namespace Mirovan.Engine.Core;

/// <summary>What a suspended routine waits for.</summary>
internal enum RoutineWait
{
    None,
    NextFrame,
    GameTime,
    RealTime,
    Custom,
    EndOfFrame,
    FixedStep,
    Routine,

    /// <summary>Resume at the next routine phase, even in the frame it was queued (the awaited routine was stopped).</summary>
    Ready,
}
