using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

public static class ObjectExtensions
{
    /// <summary>The object's own component of type T, or else the nearest one among its parents; null when none has one.</summary>
    public static T? GetComponentInSelfOrFirstParent<T>(this GameObject gameObject)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        for (Transform? current = gameObject.transform; current != null; current = current.parent)
        {
            T? found = current.gameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
