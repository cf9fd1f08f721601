namespace Mirovan.Engine.Core;

/// <summary>
/// The host's registered scenes and its pending loads and unloads. A load puts its scene in the
/// scene list at once (not yet loaded); at the scene-load phase, the last of a frame, it reaches
/// 0.9 and, when activation is allowed, its builder creates the scene's objects, which then wake
/// and enable, the scene-loaded event follows and the operation completes. An asynchronous load
/// completes no earlier than the frame after it was asked for; loads and unloads do not wait for
/// each other, except that unloading a scene that is still loading waits until it has loaded.
/// </summary>
internal sealed class SceneLoader
{
    private readonly World m_world;
    private readonly Dictionary<string, SceneRegistration> m_byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneRegistration> m_byPath = new(StringComparer.Ordinal);
    private readonly List<SceneOperation> m_pending = [];
    private readonly List<string> m_buildScenes = [];

    internal SceneLoader(World world)
    {
        m_world = world;
    }

    internal int PendingCount => m_pending.Count;

    internal void Register(string name, string path, Action<Scene> builder)
    {
        if (m_byName.ContainsKey(name))
        {
            Log.Warning($"Scene \"{name}\" was registered again; the new builder replaces the old one");
        }

        var registration = new SceneRegistration(name, path, builder);
        m_byName[name] = registration;
        if (!string.IsNullOrEmpty(path))
        {
            m_byPath[path] = registration;
        }
    }

    internal bool IsRegistered(string nameOrPath) => Find(nameOrPath) is not null;

    internal int BuildSceneCount => m_buildScenes.Count;

    internal void SetBuildScenes(IEnumerable<string> nameOrPaths)
    {
        m_buildScenes.Clear();
        m_buildScenes.AddRange(nameOrPaths);
    }

    /// <summary>The name or path at a build index, or none (an error logged) when the index is outside the build's list.</summary>
    internal string? BuildScene(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < m_buildScenes.Count)
        {
            return m_buildScenes[buildIndex];
        }

        Log.Error($"No scene has the build index {buildIndex}; the build lists {m_buildScenes.Count}");
        return null;
    }

    internal AsyncOperation? Load(string nameOrPath, LoadSceneMode mode, bool async)
    {
        SceneRegistration? registration = Find(nameOrPath);
        if (registration is null)
        {
            Log.Error($"Scene \"{nameOrPath}\" is not registered and cannot be loaded");
            return null;
        }

        SceneData scene = m_world.NewScene(registration.Name, registration.Path, SceneKind.Loaded, SceneState.Loading);
        m_world.m_scenes.Add(scene);
        var operation = new AsyncOperation(new Scene(scene));
        int frame = m_world.m_host.Clock.m_frameCount;
        m_pending.Add(new SceneOperation(operation, scene, registration, mode, async ? frame + 1 : frame));
        return operation;
    }

    internal AsyncOperation? Unload(SceneData scene)
    {
        if (scene.m_kind != SceneKind.Loaded || scene.m_state == SceneState.Unloaded)
        {
            Log.Error($"Scene {scene} cannot be unloaded");
            return null;
        }

        var operation = new AsyncOperation(new Scene(scene));
        m_pending.Add(new SceneOperation(operation, scene, null, LoadSceneMode.Additive, m_world.m_host.Clock.m_frameCount + 1));
        return operation;
    }

    /// <summary>The scene-load phase of a frame.</summary>
    internal void Progress()
    {
        if (m_pending.Count == 0)
        {
            return;
        }

        int frame = m_world.m_host.Clock.m_frameCount;
        int count = m_pending.Count;
        List<SceneOperation> done = ListPool<SceneOperation>.Rent();
        for (int i = 0; i < count; i++)
        {
            SceneOperation pending = m_pending[i];
            if (frame < pending.ReadyFrame)
            {
                continue;
            }

            if (pending.Registration is not null)
            {
                if (pending.Scene.m_state != SceneState.Loading)
                {
                    done.Add(pending);
                    pending.Operation.Complete();
                    continue;
                }

                pending.Operation.progress = 0.9f;
                if (pending.Operation.allowSceneActivation)
                {
                    done.Add(pending);
                    Activate(pending);
                }
            }
            else if (pending.Scene.m_state != SceneState.Loading)
            {
                done.Add(pending);
                UnloadNow(pending.Scene);
                pending.Operation.Complete();
            }
        }

        foreach (SceneOperation finished in done)
        {
            m_pending.Remove(finished);
        }

        ListPool<SceneOperation>.Return(done);
    }

    /// <summary>Destroys a scene's objects and takes it out of the scene list.</summary>
    internal void UnloadNow(SceneData scene)
    {
        if (scene.m_state == SceneState.Unloaded)
        {
            return;
        }

        World.DestroyAllIn(scene);
        scene.m_state = SceneState.Unloaded;
        m_world.m_scenes.Remove(scene);
        if (m_world.m_activeScene == scene)
        {
            SceneData? next = null;
            foreach (SceneData candidate in m_world.m_scenes)
            {
                if (candidate.m_state == SceneState.Loaded)
                {
                    next = candidate;
                    break;
                }
            }

            m_world.SetActiveScene(next);
        }

        SceneManager.RaiseSceneUnloaded(new Scene(scene));
        m_world.m_host.NotifySceneUnloaded(new Scene(scene));
    }

    private SceneRegistration? Find(string nameOrPath)
    {
        if (m_byName.TryGetValue(nameOrPath, out SceneRegistration? byName))
        {
            return byName;
        }

        return m_byPath.TryGetValue(nameOrPath, out SceneRegistration? byPath) ? byPath : null;
    }

    private void Activate(SceneOperation pending)
    {
        SceneData scene = pending.Scene;
        if (pending.Mode == LoadSceneMode.Single)
        {
            foreach (SceneData other in m_world.m_scenes.ToArray())
            {
                if (other != scene && other.m_state == SceneState.Loaded)
                {
                    UnloadNow(other);
                }
            }

            World.DestroyAllIn(m_world.m_hostScene);
            m_world.m_host.Clock.m_levelLoadTime = m_world.m_host.Clock.m_time;
        }

        scene.m_state = SceneState.Building;
        SceneData? outer = m_world.m_buildScene;
        m_world.m_buildScene = scene;
        try
        {
            pending.Registration!.Builder(new Scene(scene));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene \"{scene.m_name}\"");
        }
        finally
        {
            m_world.m_buildScene = outer;
        }

        scene.m_state = SceneState.Loaded;
        if (pending.Mode == LoadSceneMode.Single || m_world.m_activeScene is null)
        {
            m_world.SetActiveScene(scene);
        }

        foreach (GameObject root in scene.m_roots.ToArray())
        {
            root.RefreshActivation();
        }

        SceneManager.RaiseSceneLoaded(new Scene(scene), pending.Mode);
        pending.Operation.Complete();
    }
}
