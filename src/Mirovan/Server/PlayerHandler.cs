using Mirovan.Consent;
using VLCore.Utils;

namespace VLServer.Server;

/// <summary>Registers this install's player with the server or fetches it, and follows the player's consent.</summary>
public class PlayerHandler
{
    protected Server? m_server;
    protected DeviceSettingsManager? m_deviceSettingsManager;
    protected ClientABTestSystem? m_clientABTestSystem;
    protected GDPRManager? m_gdprManager;

    public GDPRManager? GDPRManager => m_gdprManager;

    public virtual void Initialise(Server? server, DeviceSettingsManager? deviceSettingsManager,
        ClientABTestSystem? clientABTestSystem)
    {
        m_server = server;
        m_deviceSettingsManager = deviceSettingsManager;
        m_clientABTestSystem = clientABTestSystem;
    }

    public virtual void SetGDPRManager(GDPRManager? gdprManager) => m_gdprManager = gdprManager;
}
