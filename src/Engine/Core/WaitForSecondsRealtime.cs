namespace Mirovan.Engine.Core;

/// <summary>Resumes a routine once this many seconds of real (unscaled) time have passed since it was yielded.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float time)
    {
        waitTime = time;
    }

    public float waitTime { get; set; }
}
