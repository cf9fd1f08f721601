using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

public static class TransformExtensions
{
    /// <summary>The direct children in hierarchy order; switched-off ones only when asked.</summary>
    public static List<Transform> GetFirstLevelChildren(this Transform transform, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var children = new List<Transform>(transform.childCount);
        foreach (Transform child in transform)
        {
            if (includeInactive || child.gameObject.activeSelf)
            {
                children.Add(child);
            }
        }

        return children;
    }

    /// <summary>Destroys the direct children, from the last to the first.</summary>
    public static void DestroyAllChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(transform.GetChild(i).gameObject);
        }
    }

    /// <summary>Switches off the direct children, from the last to the first.</summary>
    public static void DisableAllChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            transform.GetChild(i).gameObject.SetActive(false);
        }
    }

    /// <summary>Sets the layer of that name; an unknown name changes nothing.</summary>
    public static void SetLayer(this GameObject gameObject, string layerName, bool includeInactive, bool recursive)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Warning($"No layer is named \"{layerName}\"; \"{gameObject.name}\" keeps its layer");
            return;
        }

        gameObject.SetLayer(layer, includeInactive, recursive);
    }

    /// <summary>Sets the object's layer and, when <paramref name="recursive"/>, that of every object below it (switched-off ones only when asked).</summary>
    public static void SetLayer(this GameObject gameObject, int layer, bool includeInactive, bool recursive)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        gameObject.layer = layer;
        if (!recursive)
        {
            return;
        }

        foreach (Transform child in gameObject.transform)
        {
            if (includeInactive || child.gameObject.activeSelf)
            {
                child.gameObject.SetLayer(layer, includeInactive, recursive);
            }
        }
    }
}
