namespace VLCore.Debugging;

/// <summary>One system's log switch in the debug settings asset.</summary>
[Serializable]
public class DebuggerSetting
{
    public SharedSystems.Systems m_debugSystem;
    public bool m_isEnabled;

    public DebuggerSetting(SharedSystems.Systems system, bool enabled)
    {
        m_debugSystem = system;
        m_isEnabled = enabled;
    }

    public SharedSystems.Systems DebugSystem => m_debugSystem;

    public bool IsEnabled
    {
        get => m_isEnabled;
        set => m_isEnabled = value;
    }

    /// <summary>The system's enum member name ("SERVER").</summary>
    public string SystemName => m_debugSystem.ToString();

    public DebuggerSetting Clone() => new(m_debugSystem, m_isEnabled);
}
