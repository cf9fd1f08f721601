namespace VLGameSettings.GameSettings;

/// <summary>
/// Keeper of the one settings document of the program. It starts from the editor's default document (or a
/// document with its constructor defaults); every read answers the document held at that moment.
/// </summary>
public class GameSettingsManager
{
    public interface IDelegate
    {
        GameSettings? GetGameSettings();
    }

    protected IDelegate? m_delegate;
    protected GameSettings m_gameSettings = new();

    public virtual void Initialise(IDelegate? del)
    {
        m_delegate = del;
        m_gameSettings = del?.GetGameSettings() ?? new GameSettings();
    }

    public virtual GameSettings GetGameSettings() => m_gameSettings;
}
