using Mirovan.Engine.Core;
using Mirovan.Engine.Physics;

namespace Mirovan.Game.Run;

/// <summary>Strips the colliders from an object and everything below it.</summary>
public class ComponentDestroyerScript : Behaviour
{
    public Transform? myObject;
    public Collider[] childColliders = [];

    /// <summary>Keeps every collider below <see cref="myObject"/> (switched-off ones too) in <see cref="childColliders"/> and destroys each at once.</summary>
    public void DestroyColliders()
    {
        if (myObject == null)
        {
            return;
        }

        childColliders = myObject.gameObject.GetComponentsInChildren<Collider>(true);
        foreach (Collider collider in childColliders)
        {
            DestroyImmediate(collider);
        }
    }
}
