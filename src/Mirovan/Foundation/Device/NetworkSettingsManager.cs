using VLCore.UI;

namespace VLCore.Network;

/// <summary>The offline check and the rule that asks for a connection before play.</summary>
public class NetworkSettingsManager
{
    protected NetworkSettings m_settings = new();
    protected CoreUI.IDelegate? m_delegate;

    public NetworkSettings Settings => m_settings;

    public virtual void Initialise(CoreUI.IDelegate? del) => m_delegate = del;

    public bool IsInAirplaneMode() => m_settings.IsAirplaneMode();

    /// <summary>True unless the device is offline and the force-connection rule blocks play.</summary>
    public virtual bool CheckCanPlay(Action? closeCallback) => true;
}
