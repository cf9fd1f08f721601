using VLCore.UI;
using VLCore.Utils;

namespace VLCore.IDFA;

/// <summary>
/// The advertising-identifier manager. This platform has no tracking prompt: it keeps its links, never shows
/// a popup and lets whoever waits on the prompt go on at once.
/// </summary>
public class VLIDFAManager
{
    protected CoreUI.IDelegate? m_delegate;
    protected DeviceSettingsManager? m_deviceSettingsManager;
    protected Action? m_softPopUpFinishedCallback;

    public virtual void Initialise(CoreUI.IDelegate? del, DeviceSettingsManager? deviceSettingsManager)
    {
        m_delegate = del;
        m_deviceSettingsManager = deviceSettingsManager;
    }

    /// <summary>Nothing to pass on: the device reports no tracking answer of its own here.</summary>
    public void SetExistingTrackingEnabled()
    {
    }

    /// <summary>Shows nothing and calls the finished callback at once.</summary>
    public void TryShowIDFAPopUp(Action? finishedCallback) => finishedCallback?.Invoke();
}
