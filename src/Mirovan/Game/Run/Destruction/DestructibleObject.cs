using Mirovan.Engine.Core;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;

namespace Mirovan.Game.Run;

/// <summary>
/// An ordinary pre-broken building: an intact solid model and, as child objects before it, the chunks
/// it breaks into. Its first explosion hides the solid model and shows the chunks.
/// </summary>
public class DestructibleObject : Behaviour
{
    public const float FALLING_DISTANCE_TO_DESTROY_CHUNK = 0.2f;
    public const float MINIMUM_DISTANCE_TO_FLOOR_TO_ENABLE_PHYSICS = 1.0f;
    public const float ENABLE_PHYSICS_TIME = 5.0f;

    /// <summary>The intact model, a child object.</summary>
    public GameObject? m_solidObject;

    /// <summary>Multiplies the coins each of this building's pieces pays.</summary>
    public float m_coinMultiplier = 1f;

    public List<ChunkData> m_chunkData = [];

    public bool m_hasExploded;

    public float GetCoinMultiplier() => m_coinMultiplier;

    /// <summary>Swaps the solid model for the chunks, once; later calls do nothing.</summary>
    public void Explode()
    {
        if (m_hasExploded)
        {
            return;
        }

        if (m_chunkData.Count == 0)
        {
            RecordChunks();
        }

        if (m_solidObject is { } solid && solid.IsAlive)
        {
            solid.SetActive(false);
        }

        foreach (ChunkData chunk in m_chunkData)
        {
            if (chunk.meshRenderer is { } renderer && renderer.IsAlive)
            {
                renderer.enabled = true;
            }
        }

        m_hasExploded = true;
    }

    protected override void Awake()
    {
        foreach (FracturedChunk chunk in GetComponentsInChildren<FracturedChunk>(true))
        {
            chunk.enabled = false;
        }
    }

    /// <summary>Direct children up to the solid model that carry a renderer, a body, a chunk behaviour and a piece id.</summary>
    private void RecordChunks()
    {
        m_chunkData.Clear();
        foreach (Transform child in transform)
        {
            GameObject go = child.gameObject;
            if (m_solidObject is not null && go == m_solidObject)
            {
                break;
            }

            MeshRenderer? renderer = go.GetComponent<MeshRenderer>();
            Rigidbody? body = go.GetComponent<Rigidbody>();
            FracturedChunk? fractured = go.GetComponent<FracturedChunk>();
            SerializableGO? id = go.GetComponent<SerializableGO>();
            if (renderer is null || body is null || fractured is null || id is null)
            {
                continue;
            }

            go.tag = Tags.EXPLOSIVE;
            go.layer = Layers.EXPLOSIVE_MASK_INT;
            renderer.enabled = false;
            body.isKinematic = true;
            fractured.enabled = false;
            m_chunkData.Add(new ChunkData
            {
                meshRenderer = renderer,
                rigidbody = body,
                fracturedChunk = fractured,
                serializableGO = id,
                startPosition = body.position,
            });
        }
    }
}
