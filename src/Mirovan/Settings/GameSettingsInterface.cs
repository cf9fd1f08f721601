using Mirovan.Engine.Core;
using VLGameSettings.GameSettings;

namespace VLGameSettings.Interface;

/// <summary>The scene component that supplies the settings manager's default document: the document of its settings asset, or none.</summary>
public class GameSettingsInterface : Behaviour, GameSettingsManager.IDelegate
{
    public GameSettingsScriptable? m_gameSettingsScriptable;

    public GameSettings.GameSettings? GetGameSettings()
    {
        return m_gameSettingsScriptable?.gameSettings;
    }
}
