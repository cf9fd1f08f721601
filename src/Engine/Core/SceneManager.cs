namespace Mirovan.Engine.Core;

/// <summary>
/// The current host's scenes: registration by name and resource path, loads and unloads that
/// finish over frames, the active scene, and the objects kept across loads. The events are
/// static and are cleared by every new host.
/// </summary>
public static class SceneManager
{
    static SceneManager() => StaticState.Register(ClearEvents);

    /// <summary>A scene finished loading: its objects exist and have woken; their first frames follow.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>A scene was unloaded; its objects are destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>The active scene changed (previous, new).</summary>
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>The number of scenes in the scene list (loading ones included).</summary>
    public static int sceneCount => GameHost.Current?.World.m_scenes.Count ?? 0;

    private static World World => GameObject.RequireWorld();

    /// <summary>
    /// Registers a scene under its name and resource path. <paramref name="builder"/> creates the
    /// scene's objects each time it is loaded: objects it creates with new GameObject(...) (or
    /// copies it makes) go into that scene, and wake only after the builder has returned, so it may
    /// set up fields before the creation callbacks run.
    /// </summary>
    public static void RegisterScene(string name, string path, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        World.m_loader.Register(name, path ?? string.Empty, builder);
    }

    /// <summary>True when a scene of this name or resource path is registered.</summary>
    public static bool IsSceneRegistered(string nameOrPath) => GameHost.Current?.World.m_loader.IsRegistered(nameOrPath) ?? false;

    /// <summary>
    /// Starts loading a registered scene (by name or resource path). The scene joins the scene
    /// list at once; it loads at the end of a later frame, held at 0.9 while
    /// <see cref="AsyncOperation.allowSceneActivation"/> is false. Single mode then unloads every
    /// other scene and destroys every object that is not kept across loads. Null (and an error
    /// logged) for a scene that is not registered.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) =>
        World.m_loader.Load(nameOrPath, mode, async: true);

    /// <summary>
    /// Loads a registered scene at the end of the current frame (of the next frame when called
    /// between frames) and answers its handle (invalid when the scene is not registered).
    /// </summary>
    public static Scene LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) =>
        World.m_loader.Load(nameOrPath, mode, async: false)?.scene ?? default;

    /// <summary>The number of scenes in the build's list.</summary>
    public static int sceneCountInBuildSettings => GameHost.Current?.World.m_loader.BuildSceneCount ?? 0;

    /// <summary>
    /// Sets the build's scene list (registered names or paths) in order: a scene's position is its build index,
    /// and index 0 is the scene the application starts with. A new host starts with an empty list.
    /// </summary>
    public static void SetBuildScenes(params string[] nameOrPaths)
    {
        ArgumentNullException.ThrowIfNull(nameOrPaths);
        World.m_loader.SetBuildScenes(nameOrPaths);
    }

    /// <summary>Loads the scene at a build index as <see cref="LoadScene(string, LoadSceneMode)"/> does; an invalid handle (and an error logged) for an index outside the list.</summary>
    public static Scene LoadScene(int sceneBuildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        World.m_loader.BuildScene(sceneBuildIndex) is { } nameOrPath ? LoadScene(nameOrPath, mode) : default;

    /// <summary>Starts unloading a loaded scene; it goes at the end of the next frame. Null for a scene that cannot be unloaded.</summary>
    public static AsyncOperation? UnloadSceneAsync(Scene scene)
    {
        if (scene.m_data is null)
        {
            Log.Error("An invalid scene handle cannot be unloaded");
            return null;
        }

        return World.m_loader.Unload(scene.m_data);
    }

    /// <summary>Starts unloading the first loaded scene with this name.</summary>
    public static AsyncOperation? UnloadSceneAsync(string name)
    {
        Scene scene = GetSceneByName(name);
        if (!scene.IsValid())
        {
            Log.Error($"No loaded scene is named \"{name}\"");
            return null;
        }

        return UnloadSceneAsync(scene);
    }

    /// <summary>The scene new objects go to; the host's own scene (named "Host") while no scene is loaded.</summary>
    public static Scene GetActiveScene()
    {
        World? world = GameHost.Current?.World;
        return world is null ? default : new Scene(world.m_activeScene ?? world.m_hostScene);
    }

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        SceneData? data = scene.m_data;
        if (data is null || data.m_kind != SceneKind.Loaded || data.m_state != SceneState.Loaded)
        {
            Log.Error($"Scene {scene} is not loaded and cannot become the active scene");
            return false;
        }

        data.m_world.SetActiveScene(data);
        return true;
    }

    public static Scene GetSceneAt(int index) => new(World.m_scenes[index]);

    /// <summary>The first scene in the list with this name (invalid when none).</summary>
    public static Scene GetSceneByName(string name)
    {
        World? world = GameHost.Current?.World;
        if (world is not null)
        {
            foreach (SceneData scene in world.m_scenes)
            {
                if (scene.m_name == name)
                {
                    return new Scene(scene);
                }
            }
        }

        return default;
    }

    /// <summary>The first scene in the list with this resource path (invalid when none).</summary>
    public static Scene GetSceneByPath(string path)
    {
        World? world = GameHost.Current?.World;
        if (world is not null)
        {
            foreach (SceneData scene in world.m_scenes)
            {
                if (scene.m_path == path)
                {
                    return new Scene(scene);
                }
            }
        }

        return default;
    }

    /// <summary>The scene that holds the objects kept across loads (named "DontDestroyOnLoad").</summary>
    public static Scene GetPersistentScene()
    {
        World? world = GameHost.Current?.World;
        return world is null ? default : new Scene(world.m_persistentScene);
    }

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
        ArgumentNullException.ThrowIfNull(go);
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

    internal static void RaiseSceneLoaded(Scene scene, LoadSceneMode mode) => Raise(() => sceneLoaded?.Invoke(scene, mode), nameof(sceneLoaded));

    internal static void RaiseSceneUnloaded(Scene scene) => Raise(() => sceneUnloaded?.Invoke(scene), nameof(sceneUnloaded));

    internal static void RaiseActiveSceneChanged(Scene previous, Scene current) =>
        Raise(() => activeSceneChanged?.Invoke(previous, current), nameof(activeSceneChanged));

    private static void Raise(Action raise, string what)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"A {what} listener");
        }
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

    private static void ClearEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }
}
