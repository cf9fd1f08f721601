using Mirovan.Engine.Core;
using VLGameSettings.GameSettings;

namespace VLGameSettings.Interface;

/// <summary>The settings asset: supplies the default settings document.</summary>
public class GameSettingsInterface : Behaviour, GameSettingsManager.IDelegate
{
    public GameSettingsScriptable? m_gameSettingsScriptable;

    public GameSettings.GameSettings? GetGameSettings() => m_gameSettingsScriptable?.gameSettings;
}
