namespace VLCore.IDFA;

/// <summary>The advertising-identifier manager; on this platform it never prompts.</summary>
public class VLIDFAManager
{
    public void SetExistingTrackingEnabled()
    {
    }

    /// <summary>Shows nothing and calls the finished callback at once.</summary>
    public void TryShowIDFAPopUp(Action? finishedCallback) => finishedCallback?.Invoke();
}
