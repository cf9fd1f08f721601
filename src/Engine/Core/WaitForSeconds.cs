namespace Mirovan.Engine.Core;

/// <summary>
/// Resumes a routine once this many seconds of game (scaled) time have passed since it was
/// yielded, at the routine phase of the first frame that reaches that time (never the same
/// frame). One instance may be yielded again and again.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        this.seconds = seconds;
    }

    public float seconds { get; }
}
