namespace Mirovan.Engine.Core;

/// <summary>The current host's scenes.</summary>
public static class SceneManager
{
    private static World World => GameObject.RequireWorld();

    /// <summary>The number of scenes in the scene list (loading ones included).</summary>
    public static int sceneCount => GameHost.Current?.World.m_scenes.Count ?? 0;

    /// <summary>The scene new objects go to; the host's own scene (named "Host") while no scene is loaded.</summary>
    public static Scene GetActiveScene()
    {
        World? world = GameHost.Current?.World;
        return world is null ? default : new Scene(world.m_activeScene ?? world.m_hostScene);
    }

    public static Scene GetSceneAt(int index) => new(World.m_scenes[index]);

    /// <summary>
    /// Keeps an object across single-mode scene loads by moving its root into the persistent
    /// scene (so marking a child keeps its whole root). A component stands for its object.
    /// </summary>
    public static void KeepAcrossLoads(EngineObject target)
    {
        GameObject? go = target switch
        {
            GameObject g => g,
            Component c => c.m_gameObject,
            _ => null,
        };

        if (go is null || !go.IsAlive)
        {
            return;
        }

        GameObject root = go.m_transform.root.m_gameObject;
        if (root.m_scene is null)
        {
            Log.Warning($"\"{root.name}\" is a template and belongs to no scene; it is not kept across loads");
            return;
        }

        MoveRoot(root, root.m_scene.m_world.m_persistentScene);
    }

    /// <summary>Moves a root object (and its subtree) into another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (!go.IsAlive || scene.m_data is null || scene.m_data.m_state == SceneState.Unloaded)
        {
            Log.Error($"Cannot move \"{go.name}\" to {scene}");
            return;
        }

        if (go.m_transform.m_parent is not null)
        {
            Log.Error($"Only a root object can move to another scene; \"{go.name}\" has a parent");
            return;
        }

        MoveRoot(go, scene.m_data);
    }

    private static void MoveRoot(GameObject root, SceneData scene)
    {
        if (root.m_scene == scene)
        {
            return;
        }

        root.m_scene?.RemoveRoot(root);
        root.m_transform.SetSceneRecursive(scene);
        scene.AddRoot(root);
        root.RefreshActivation();
    }
}
