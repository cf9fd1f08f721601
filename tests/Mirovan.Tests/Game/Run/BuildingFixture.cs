using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

/// <summary>Small pre-broken buildings for the destruction tests: chunks as children, then the solid model.</summary>
internal static class BuildingFixture
{
    /// <summary>A building at <paramref name="origin"/> with one unit chunk at each height (2 units apart along x), ids from <paramref name="firstId"/>.</summary>
    public static DestructibleObject Building(Vector3 origin, float[] heights, int firstId = 0, bool solidFirst = false, float coinMultiplier = 1f)
    {
        var root = new GameObject("Building");
        root.transform.position = origin;
        GameObject? solid = solidFirst ? new GameObject("Solid", root.transform) : null;
        for (int i = 0; i < heights.Length; i++)
        {
            Chunk(root.transform, origin + new Vector3(2f * i, heights[i], 0f), firstId + i);
        }

        solid ??= new GameObject("Solid", root.transform);
        DestructibleObject building = root.AddComponent<DestructibleObject>();
        building.m_solidObject = solid;
        building.m_coinMultiplier = coinMultiplier;
        return building;
    }

    /// <summary>A kinematic unit box chunk with renderer, chunk behaviour and piece id, tagged and layered as level pieces are.</summary>
    public static GameObject Chunk(Transform parent, Vector3 position, int id)
    {
        var chunk = new GameObject($"Chunk {id}", parent) { tag = Tags.EXPLOSIVE, layer = Layers.EXPLOSIVE_MASK_INT };
        chunk.transform.position = position;
        chunk.AddComponent<MeshRenderer>();
        chunk.AddComponent<BoxCollider>();
        chunk.AddComponent<Rigidbody>().isKinematic = true;
        chunk.AddComponent<FracturedChunk>();
        chunk.AddComponent<SerializableGO>().ID = id;
        return chunk;
    }

    /// <summary>Holds a dynamic body still (no gravity, no speed) so that a test can place it by hand.</summary>
    public static void Hold(Rigidbody body)
    {
        body.useGravity = false;
        body.velocity = Vector3.zero;
        body.angularVelocity = Vector3.zero;
    }
}
