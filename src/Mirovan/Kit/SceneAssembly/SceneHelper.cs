using Mirovan.Engine.Core;

namespace VLGameplay;

/// <summary>Stand-alone scene operations by name; a scene the application does not have is refused, not loaded.</summary>
public static class SceneHelper
{
    /// <summary>Loads the active scene again by its name, replacing everything not kept across loads.</summary>
    public static void ReloadScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().name, LoadSceneMode.Single);

    /// <summary>Loads the named scene in <paramref name="mode"/>; false, and nothing loaded, for a scene the application does not have.</summary>
    public static bool LoadSceneByName(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsSceneValid(sceneName))
        {
            return false;
        }

        SceneManager.LoadScene(sceneName, mode);
        return true;
    }

    /// <summary>Whether the application can load a scene of this name.</summary>
    public static bool IsSceneValid(string sceneName) => !string.IsNullOrEmpty(sceneName) && SceneManager.IsSceneRegistered(sceneName);

    /// <summary>Starts unloading the loaded scene of this name; false when none is loaded.</summary>
    public static bool UnloadScene(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName) || !SceneManager.GetSceneByName(sceneName).isLoaded)
        {
            return false;
        }

        return SceneManager.UnloadSceneAsync(sceneName) != null;
    }
}
