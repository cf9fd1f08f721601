using Mirovan.Engine.Core;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;

namespace Mirovan.Game.Run;

/// <summary>
/// A building that breaks into chunks when the rocket passes through its trigger and, with
/// <see cref="autoReset"/> set, puts its intact look back when the rocket leaves it.
/// </summary>
public class BuildingDestroyable : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public bool isDestroyable;

    /// <summary>Restores the building when the rocket leaves the trigger.</summary>
    public bool autoReset;

    public bool copyRotation;

    public GameObject? buildingVisualsGO;

    /// <summary>Template of the destroyed building.</summary>
    public GameObject? buildingDestroyedPrefab;

    public GameObject? buildingDestroyedGO;

    public List<GameObject> additionalGo = [];

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.PLAYER) && !isDestroyable)
        {
            ChangeToChunks();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.PLAYER) && autoReset)
        {
            DestroyBuilding();
        }
    }

    public void ChangeToDestroyable() => ChangeToChunks();

    /// <summary>The building's fractured model changes into its chunks; the additional objects show and fall.</summary>
    public void ChangeToChunks()
    {
        GetComponent<FracturedObject>()?.ChangeToChunks();
        foreach (GameObject extra in additionalGo)
        {
            if (extra == null || !extra.IsAlive)
            {
                continue;
            }

            if (extra.GetComponent<MeshRenderer>() is { } meshRenderer)
            {
                meshRenderer.enabled = true;
            }

            if (extra.GetComponent<Rigidbody>() is { } body)
            {
                body.isKinematic = false;
            }
        }
    }

    public void DestroyBuilding()
    {
        isDestroyable = false;
        if (buildingVisualsGO != null)
        {
            buildingVisualsGO.SetActive(true);
        }

        if (buildingDestroyedGO != null)
        {
            Destroy(buildingDestroyedGO, 1f);
        }
    }
}
