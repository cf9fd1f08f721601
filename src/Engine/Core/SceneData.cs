namespace Mirovan.Engine.Core;

/// <summary>The host's record of one scene: its identity, state and root objects in order.</summary>
internal sealed class SceneData
{
    internal readonly World m_world;
    internal readonly int m_handle;
    internal readonly string m_name;
    internal readonly string m_path;
    internal readonly SceneKind m_kind;
    internal readonly List<GameObject> m_roots = [];
    internal SceneState m_state;

    internal SceneData(World world, int handle, string name, string path, SceneKind kind, SceneState state)
    {
        m_world = world;
        m_handle = handle;
        m_name = name;
        m_path = path;
        m_kind = kind;
        m_state = state;
    }

    /// <summary>Objects in a live scene are active in the hierarchy and take part in the frame loop.</summary>
    internal bool IsLive => m_state == SceneState.Loaded;

    internal void AddRoot(GameObject go) => m_roots.Add(go);

    internal void RemoveRoot(GameObject go) => m_roots.Remove(go);

    public override string ToString() => $"{m_name} #{m_handle} ({m_state})";
}
