using System.Collections;
using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>A delayed call on a component, and searches of the active scene.</summary>
public static class ComponentExtensions
{
    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, as a routine of
    /// <paramref name="component"/>: the call is lost when the component's object is switched off or destroyed first.
    /// </summary>
    public static Routine Invoke(this Behaviour component, Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(action);
        return component.StartRoutine(ExecuteAfterTime(action, delay));
    }

    /// <summary>The components of type T on each root object of the active scene and below it, root by root.</summary>
    public static List<T> FindObjectsOfTypeAll<T>(bool includeInactive)
        where T : class
    {
        var found = new List<T>();
        foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            found.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }

        return found;
    }

    public static T? FindObjectOfTypeAll<T>(bool includeInactive)
        where T : class
    {
        List<T> found = FindObjectsOfTypeAll<T>(includeInactive);
        return found.Count > 0 ? found[0] : null;
    }

    private static IEnumerator ExecuteAfterTime(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
