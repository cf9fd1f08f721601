namespace VLCore.Debugging;

/// <summary>
/// The debug settings asset: one log switch per SDK system. A new asset holds every system,
/// the count included, switched off and sorted by name.
/// </summary>
public class DebuggerSettingsScriptable
{
    public const bool DEFAULT_SETTINGS = false;

    public List<DebuggerSetting> m_debuggerSettings;

    public DebuggerSettingsScriptable()
    {
        m_debuggerSettings = [];
        foreach (SharedSystems.Systems system in Enum.GetValues<SharedSystems.Systems>())
        {
            m_debuggerSettings.Add(new DebuggerSetting(system, DEFAULT_SETTINGS));
        }

        m_debuggerSettings.Sort((a, b) => string.CompareOrdinal(a.SystemName, b.SystemName));
    }

    public DebuggerSettingsScriptable(List<DebuggerSetting> settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        m_debuggerSettings = settings;
    }

    public List<DebuggerSetting> DebuggerSettings => m_debuggerSettings;

    public void SetAllEnabled(bool enabled)
    {
        foreach (DebuggerSetting setting in m_debuggerSettings)
        {
            setting.IsEnabled = enabled;
        }
    }
}
