namespace VLGameSettings.GameSettings;

/// <summary>The editor's settings asset holding the default settings document.</summary>
public class GameSettingsScriptable
{
    public GameSettings gameSettings = new();
}
