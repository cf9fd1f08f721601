using Mirovan.Engine.Core;
using VLServer.Server;

namespace Mirovan.Game.Screens;

/// <summary>
/// The server client's editor-set delegate and the source of the client A/B configuration.
/// </summary>
public class ServerInterface : Behaviour, VLServer.Server.Server.IDelegate, ClientABTestSystem.IDelegate
{
    public GameObject? m_prefabForceUpgradePopUp;
    public GameObject? m_prefabForceABSystem;
    public ClientABTestScriptable? m_clientAB;

    public virtual void RegisterServerObjects()
    {
    }

    public virtual GameObject? GetForceUpgradePopUp() => m_prefabForceUpgradePopUp;

    public virtual GameObject? GetForceABSystemPrefab() => m_prefabForceABSystem;

    public ClientABTestScriptable? GetClientAB() => m_clientAB;
}
