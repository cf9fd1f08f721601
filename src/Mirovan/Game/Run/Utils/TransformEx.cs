using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

public static class TransformEx
{
    /// <summary>Destroys every child object at the end of the frame.</summary>
    public static Transform DestroyAllChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        foreach (Transform child in transform)
        {
            EngineObject.Destroy(child.gameObject);
        }

        return transform;
    }

    /// <summary>Destroys every direct child, switched-off ones included, at once.</summary>
    public static Transform DestroyImmediateAllChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            EngineObject.DestroyImmediate(transform.GetChild(i).gameObject);
        }

        return transform;
    }
}
