using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;

namespace Mirovan.Content;

/// <summary>
/// Turns a level layout into the objects of its scene, the same way every time it is loaded. The main
/// root (ground, launch pad, buildings, the headquarters' placeholder and the intro camera) stands
/// highest along z; the segments follow as further roots one segment length apart, the last at z = 0,
/// so that the level manager can line them up in front of the main root.
/// </summary>
public static class LevelSceneBuilder
{
    public const string GROUND = "Ground";
    public const string LAUNCH_PAD = "LaunchPad";
    public const string SOLID = "Solid";
    public const string PLACEHOLDER = "HQ_Placeholder";

    /// <summary>Colliders of neighbouring chunks keep this fraction of the chunk so that freed pieces do not start in contact.</summary>
    public const float CHUNK_COLLIDER_FILL = 0.98f;

    /// <summary>A chunk's components: transform, renderer, rigid body, box collider, chunk behaviour and piece id.</summary>
    private const int CHUNK_COMPONENTS = 6;

    /// <summary>The root name of a level's main part.</summary>
    public static string MainRootName(LevelLayout layout) => "Level_" + (layout ?? throw new ArgumentNullException(nameof(layout))).Scene;

    /// <summary>The object name of a level's intro camera.</summary>
    public static string CameraName(LevelLayout layout) => "LevelCam_" + (layout ?? throw new ArgumentNullException(nameof(layout))).Scene;

    /// <summary>Creates the level's objects in the active scene.</summary>
    public static void Build(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var materials = new LevelMaterials(layout.Scene);
        int segments = layout.Segments.Count;
        float length = MathF.Max(layout.SegmentLength, 1f);

        var scratch = new BuildScratch();

        var main = new GameObject(MainRootName(layout));
        main.transform.position = new Vector3(0f, 0f, (segments + 1) * length);
        main.transform.ReserveChildren(layout.Buildings.Count + 4);
        LevelSerializer serializer = main.AddComponent<LevelSerializer>();
        AddBox(main.transform, GROUND, layout.Ground, materials.Ground);
        AddBox(main.transform, LAUNCH_PAD, layout.LaunchPad, materials.Pad);
        AddBuildings(main.transform, layout.Buildings, materials, "Building_", scratch);

        var placeholder = new GameObject(PLACEHOLDER, main.transform);
        placeholder.transform.localPosition = layout.Headquarters;
        placeholder.AddComponent<ReplaceMainEvil>();

        var camera = new GameObject(CameraName(layout), main.transform);
        camera.transform.localPosition = layout.IntroCamera;
        camera.transform.LookAt(main.transform.TransformPoint(layout.Headquarters));
        serializer.cam = camera.AddComponent<VirtualCamera>();

        for (int i = 0; i < segments; i++)
        {
            SegmentLayout segment = layout.Segments[i];
            var root = new GameObject(string.Create(CultureInfo.InvariantCulture, $"Segment_{i}"));
            root.transform.position = new Vector3(0f, 0f, (segments - 1 - i) * length);
            root.transform.ReserveChildren(segment.Buildings.Count + 1);
            root.AddComponent<LevelSerializer>();
            if (segment.Ground is { } ground)
            {
                AddBox(root.transform, GROUND, ground, materials.Ground);
            }

            AddBuildings(root.transform, segment.Buildings, materials, string.Create(CultureInfo.InvariantCulture, $"Segment_{i}_Building_"), scratch);
        }
    }

    /// <summary>
    /// A pre-broken building under <paramref name="parent"/>: its root carries the building component,
    /// its chunks come first (each with renderer, kinematic body, box collider, chunk behaviour and piece
    /// id, on the layer and with the tag given), the solid model last.
    /// </summary>
    internal static GameObject BuildBuilding(Transform? parent, string name, BuildingLayout building, LevelMaterials materials, string chunkTag, int chunkLayer, int rootComponents = 2) =>
        BuildBuilding(parent, name, building, materials, chunkTag, chunkLayer, rootComponents, new BuildScratch());

    private static GameObject BuildBuilding(Transform? parent, string name, BuildingLayout building, LevelMaterials materials, string chunkTag, int chunkLayer, int rootComponents, BuildScratch scratch)
    {
        List<Vector3> centres = scratch.Centres;
        centres.Clear();
        building.ChunkCentres(centres);

        GameObject root = parent is null ? Templates.Create(name, rootComponents) : new GameObject(name, parent, rootComponents);
        root.transform.localPosition = building.Position;
        root.transform.ReserveChildren(centres.Count + 1);
        DestructibleObject destructible = root.AddComponent<DestructibleObject>();
        destructible.m_coinMultiplier = building.CoinMultiplier;

        Vector3 colliderSize = building.ChunkSize * CHUNK_COLLIDER_FILL;
        for (int i = 0; i < centres.Count; i++)
        {
            var chunk = new GameObject(scratch.ChunkName(i), root.transform, CHUNK_COMPONENTS)
            {
                tag = chunkTag,
                layer = chunkLayer,
            };
            chunk.transform.localPosition = centres[i];
            MeshRenderer renderer = chunk.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = materials.Chunk;
            renderer.enabled = false;
            Rigidbody body = chunk.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.mass = building.ChunkSize.x * building.ChunkSize.y * building.ChunkSize.z / 8f;
            chunk.AddComponent<BoxCollider>().size = colliderSize;
            chunk.AddComponent<FracturedChunk>().enabled = false;
            chunk.AddComponent<SerializableGO>();
        }

        var solid = new GameObject(SOLID, root.transform);
        solid.transform.localPosition = new Vector3(0f, building.Height * 0.5f, 0f);
        solid.transform.localScale = new Vector3(building.Columns * building.ChunkSize.x, building.Height, building.Rows * building.ChunkSize.z);
        solid.AddComponent<MeshRenderer>().sharedMaterial = materials.Solid;
        destructible.m_solidObject = solid;
        return root;
    }

    private static void AddBuildings(Transform parent, IReadOnlyList<BuildingLayout> buildings, LevelMaterials materials, string prefix, BuildScratch scratch)
    {
        for (int i = 0; i < buildings.Count; i++)
        {
            BuildBuilding(parent, string.Create(CultureInfo.InvariantCulture, $"{prefix}{i:00}"), buildings[i], materials, Tags.EXPLOSIVE, Layers.EXPLOSIVE_MASK_INT, 2, scratch);
        }
    }

    private static void AddBox(Transform parent, string name, BoxLayout box, Material material)
    {
        var go = new GameObject(name, parent, 3) { tag = Tags.GROUND, layer = Layers.GROUND_INT };
        go.transform.localPosition = box.Center;
        go.AddComponent<BoxCollider>().size = box.Size;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    /// <summary>
    /// What one build reuses from building to building: the list the chunk centres are laid out in, and the chunk
    /// names, which repeat in every building ("Chunk_0", "Chunk_1", ...) and so are made once.
    /// </summary>
    private sealed class BuildScratch
    {
        private readonly List<string> m_chunkNames = [];

        public List<Vector3> Centres { get; } = [];

        public string ChunkName(int index)
        {
            while (m_chunkNames.Count <= index)
            {
                m_chunkNames.Add(string.Create(CultureInfo.InvariantCulture, $"Chunk_{m_chunkNames.Count}"));
            }

            return m_chunkNames[index];
        }
    }
}
