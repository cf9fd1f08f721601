namespace Mirovan.Engine.Core;

/// <summary>
/// A wait object for routines: a routine that yields it resumes on the first frame (after the
/// per-frame callbacks) on which <see cref="keepWaiting"/> reads false. It is checked once per
/// frame, never in the frame it was yielded.
/// </summary>
public abstract class CustomWait
{
    public abstract bool keepWaiting { get; }
}
