namespace VLGameSettings.GameSettings;

/// <summary>Base of the assets that carry a complete remote-settings document.</summary>
public abstract class GameSettingsScriptableBase
{
}
