namespace Mirovan.Engine.Core;

/// <summary>
/// A handle to a scene. Two loads of the same registered scene give two distinct handles. A
/// handle to an unloaded scene stays comparable and keeps its name, but is no longer valid.
/// </summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal readonly SceneData? m_data;

    internal Scene(SceneData? data)
    {
        m_data = data;
    }

    /// <summary>A number unique to this scene within its host (0 for an invalid handle).</summary>
    public int handle => m_data?.m_handle ?? 0;

    public string name => m_data?.m_name ?? string.Empty;

    /// <summary>The resource path the scene was registered under.</summary>
    public string path => m_data?.m_path ?? string.Empty;

    /// <summary>True once the scene's objects exist and are live, until it is unloaded.</summary>
    public bool isLoaded => m_data?.m_state == SceneState.Loaded;

    public int rootCount => m_data?.m_roots.Count ?? 0;

    public bool IsValid() => m_data is not null && m_data.m_state != SceneState.Unloaded;

    /// <summary>The scene's root objects in their order.</summary>
    public GameObject[] GetRootGameObjects() => m_data is null ? [] : [.. m_data.m_roots];

    public void GetRootGameObjects(List<GameObject> results)
    {
        if (m_data is not null)
        {
            results.AddRange(m_data.m_roots);
        }
    }

    public static bool operator ==(Scene a, Scene b) => a.m_data == b.m_data;

    public static bool operator !=(Scene a, Scene b) => a.m_data != b.m_data;

    public bool Equals(Scene other) => m_data == other.m_data;

    public override bool Equals(object? obj) => obj is Scene other && Equals(other);

    public override int GetHashCode() => m_data?.m_handle ?? 0;

    public override string ToString() => m_data?.ToString() ?? "(no scene)";
}
