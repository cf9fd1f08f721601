using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>Editor data of a prop swap: the objects to remove, the template to place and its parent. The swap itself does nothing.</summary>
public class PropSwap : Behaviour
{
    public List<GameObject> objectsToDelete = [];
    public GameObject? prefabToPlace;
    public Transform? parent;

    public void Swap()
    {
    }
}
