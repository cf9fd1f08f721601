namespace Mirovan.Game.Run;

/// <summary>A scene named in data.</summary>
public class SceneReference
{
    public string m_name = string.Empty;

    public string GetName() => m_name;

    public bool Exists() => !string.IsNullOrEmpty(m_name);
}
