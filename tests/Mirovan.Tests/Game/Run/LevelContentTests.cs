/*
 * Checks the level content that ships with the game, and the buildings made from layouts. The
 * constructor starts a host on the real resources folder and registers the content, which yields
 * the catalogue the tests read. Theories run once per layout file: the file leads to a scene name,
 * the scene name to a layout, and the loaded scene is compared with that layout. Other tests build
 * a single building or headquarters and act on a live copy.
 */
using System.Text.Json;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class LevelContentTests : IDisposable
{
    private static readonly string s_resources = Path.Combine(AppContext.BaseDirectory, "Resources");
    private readonly GameHost m_host = new(new GameHostOptions { ResourcesFolder = s_resources });
    private readonly LevelCatalogue m_catalogue;

    public LevelContentTests()
    {
        GameRunContent.Register();
        m_catalogue = LevelContent.Register();
    }

    /// <summary>
    /// Supplies file names without their extension, since SceneOf adds ".json" again. Ordinal
    /// sorting keeps the case order independent of the culture and of the order the file system
    /// returns.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(s_resources, "Levels", "Layouts"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    public void Dispose() => m_host.Dispose();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_loads_as_a_main_root_above_its_segments_with_pre_broken_buildings(string file)
    {
        LevelLayout layout = m_catalogue.Levels.Single(l => l.Scene == SceneOf(file));
        // The layout does not name its headquarters; the level list links the two by client id.
        HeadquartersLayout hq = m_catalogue.Headquarters.Single(h => h.ClientId == HeadquartersOf(layout.ClientId));

        Scene scene = Load(layout.Scene);

        GameObject[] roots = scene.GetRootGameObjects();
        GameObject main = roots.Single(r => r.name == LevelSceneBuilder.MainRootName(layout));
        // The comparison is strict: a segment at the same z as the main root fails.
        Assert.All(roots, r => Assert.True(r == main || r.transform.position.z < main.transform.position.z));
        Assert.All(roots, r => Assert.NotNull(r.GetComponent<LevelSerializer>()));
        Assert.True(roots.Length - 1 >= 2, "the last level needs two segments for a spacing");
        Assert.NotNull(main.GetComponent<LevelSerializer>()!.cam);
        Assert.NotNull(main.GetComponentInChildren<ReplaceMainEvil>());
        Assert.Equal(Tags.GROUND, main.transform.Find(LevelSceneBuilder.GROUND)!.tag);

        Rigidbody[] pieces = main.GetComponentsInChildren<Rigidbody>();
        // The scene holds only a placeholder for the headquarters, so its pieces are added from
        // the layout to get the total in play.
        Assert.InRange(pieces.Length + hq.Building.PieceCount, 500, 3000);
        // Pieces start at rest: kinematic, with their chunk script off, and directly under the
        // building that will break them.
        Assert.All(pieces, p =>
        {
            Assert.True(p.isKinematic);
            Assert.Equal((Tags.EXPLOSIVE, Layers.EXPLOSIVE_MASK_INT), (p.tag, p.gameObject.layer));
            Assert.NotNull(p.transform.parent!.GetComponent<DestructibleObject>());
            Assert.NotNull(p.GetComponent<BoxCollider>());
            Assert.False(p.GetComponent<FracturedChunk>()!.enabled);
        });
        Assert.DoesNotContain(m_host.LogLines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_level_list_names_shipped_levels_and_headquarters_in_its_order()
    {
        using JsonDocument list = JsonDocument.Parse(File.ReadAllText(Path.Combine(s_resources, "Levels", "LevelList.json")));
        // The list is one array that mixes kinds of entries, told apart by object_type: one order
        // entry and the levels it refers to.
        List<JsonElement> documents = [.. list.RootElement.EnumerateArray()];
        JsonElement order = Assert.Single(documents, d => d.GetProperty("object_type").GetString() == "level_order");
        var levels = documents.Where(d => d.GetProperty("object_type").GetString() == "mirovan_level")
            .ToDictionary(d => d.GetProperty("object_id").GetString()!, d => d);

        List<string> ordered = [.. order.GetProperty("ordered_level_ids").EnumerateArray().Select(e => e.GetString()!)];
        // Both sides are sorted, so this ignores the order but fails on a level that is missing
        // from the order, unknown or listed twice.
        Assert.Equal(levels.Keys.Order(StringComparer.Ordinal), ordered.Order(StringComparer.Ordinal));
        Assert.All(ordered, id =>
        {
            Assert.Contains(m_catalogue.LevelData, d => d.clientID == levels[id].GetProperty("client_id").GetString());
            Assert.Contains(m_catalogue.HQData, h => h.clientID == levels[id].GetProperty("hq_prefab_id").GetString());
        });
        Assert.True(m_catalogue.Levels.Select(Signature).Distinct().Count() >= 6, "at least six distinct layouts");
    }

    [Fact]
    public void A_headquarters_template_holds_its_pieces_on_the_headquarters_layer_and_smoke_that_stops()
    {
        // HQData and Headquarters are read at the same index, so the test relies on both lists
        // being filled in the same order.
        HQData data = m_catalogue.HQData[0];
        MainEvil hq = EngineObject.Instantiate(data.prefab!);
        m_host.Step();

        Assert.Equal(Tags.EVIL_MAIN, hq.tag);
        Assert.Equal(m_catalogue.Headquarters[0].Building.PieceCount, hq.Rbs.Count);
        Assert.All(hq.Rbs, b => Assert.Equal((Tags.EVIL, Layers.EVIL_MASK_INT), (b.tag, b.gameObject.layer)));
        Assert.NotEmpty(hq.Particles);

        // The smoke is started first; otherwise the check that it stopped would pass without
        // DisableParitcle doing anything.
        hq.Particles.ForEach(p => p!.Play());
        hq.DisableParitcle();
        Assert.All(hq.Particles, p => Assert.False(p!.isPlaying));
    }

    [Fact]
    public void Exploding_a_building_shows_its_recorded_chunks_once_and_hides_the_solid_model()
    {
        var layout = new BuildingLayout(Vector3.zero, 2, 2, 2, new Vector3(2f, 2f, 2f), 2.5f, 0);
        GameObject building = BuildLive(layout);
        DestructibleObject destructible = building.GetComponent<DestructibleObject>()!;

        destructible.Explode();
        // The second call must change nothing: a 2 x 2 x 2 building has 8 chunks, and recording
        // them again would give 16.
        destructible.Explode();

        Assert.Equal(8, destructible.m_chunkData.Count);
        // Exploding makes the chunks visible but does not release them; their bodies are still
        // kinematic.
        Assert.All(destructible.m_chunkData, c => Assert.True(c.IsValid && c.meshRenderer!.enabled && c.rigidbody!.isKinematic));
        Assert.False(destructible.m_solidObject!.activeSelf);
        Assert.Equal(2.5f, destructible.GetCoinMultiplier());
    }

    /// <summary>
    /// Recording depends on child order. With the solid model moved ahead of the two chunks, none
    /// is recorded, so their renderers stay off although the solid model is hidden all the same.
    /// </summary>
    [Fact]
    public void A_building_whose_solid_model_comes_first_records_no_chunks()
    {
        GameObject building = BuildLive(new BuildingLayout(Vector3.zero, 1, 2, 1, new Vector3(2f, 2f, 2f), 1f, 0));
        DestructibleObject destructible = building.GetComponent<DestructibleObject>()!;
        destructible.m_solidObject!.transform.SetAsFirstSibling();

        destructible.Explode();

        Assert.Empty(destructible.m_chunkData);
        Assert.False(destructible.m_solidObject.activeSelf);
        Assert.All(building.GetComponentsInChildren<MeshRenderer>().Where(r => r.gameObject != destructible.m_solidObject), r => Assert.False(r.enabled));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_building_of_a_level_lays_out_its_own_chunks_in_order_whatever_was_built_before_it(string file)
    {
        LevelLayout layout = m_catalogue.Levels.Single(l => l.Scene == SceneOf(file));

        Scene scene = Load(layout.Scene);

        GameObject[] roots = scene.GetRootGameObjects();
        // Pairs each built root with the layout it came from. Roots are found by names that carry
        // the index in the layout, so a change to the naming in the scene builder breaks the
        // lookup.
        var buildings = new List<(Transform Root, BuildingLayout Layout)>();
        Transform main = roots.Single(r => r.name == LevelSceneBuilder.MainRootName(layout)).transform;
        buildings.AddRange(layout.Buildings.Select((b, i) => (main.Find($"Building_{i:00}")!, b)));
        for (int s = 0; s < layout.Segments.Count; s++)
        {
            Transform segment = roots.Single(r => r.name == $"Segment_{s}").transform;
            buildings.AddRange(layout.Segments[s].Buildings.Select((b, i) => (segment.Find($"Segment_{s}_Building_{i:00}")!, b)));
        }

        Assert.True(buildings.Count >= 2);
        // The order counts too, because the sequences are compared element by element.
        Type[] chunkComponents = [typeof(Transform), typeof(MeshRenderer), typeof(Rigidbody), typeof(BoxCollider), typeof(FracturedChunk), typeof(SerializableGO)];
        foreach ((Transform root, BuildingLayout building) in buildings)
        {
            List<Vector3> centres = building.ChunkCentres();
            // One child more than there are chunks: the solid model, which comes last.
            Assert.Equal(centres.Count + 1, root.childCount);
            for (int i = 0; i < centres.Count; i++)
            {
                Transform chunk = root.GetChild(i);
                Assert.Equal($"Chunk_{i}", chunk.name);
                // The child index, the name's number and the position in ChunkCentres must agree,
                // so a chunk left over from another building or put out of order shows up here.
                Assert.Equal(centres[i], chunk.localPosition);
                Assert.Equal(chunkComponents, chunk.GetComponents<Component>().Select(c => c.GetType()));
            }

            Assert.Equal(LevelSceneBuilder.SOLID, root.GetChild(centres.Count).name);
        }
    }

    /// <summary>
    /// Reads the scene name out of the layout file, because file names and scene names need not
    /// match.
    /// </summary>
    private static string SceneOf(string file) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(s_resources, "Levels", "Layouts", file + ".json"))).RootElement.GetProperty("scene").GetString()!;

    private static string HeadquartersOf(string clientId)
    {
        using JsonDocument list = JsonDocument.Parse(File.ReadAllText(Path.Combine(s_resources, "Levels", "LevelList.json")));
        // Entries without a client_id are skipped by TryGetProperty. First throws if no entry has
        // the id, which fails the test.
        return list.RootElement.EnumerateArray().First(d => d.TryGetProperty("client_id", out JsonElement c) && c.GetString() == clientId).GetProperty("hq_prefab_id").GetString()!;
    }

    /// <summary>
    /// Describes a level by the position, grid and setback of its main buildings. Levels that
    /// differ only in chunk size, coins or segments get the same text and count as one layout.
    /// </summary>
    private static string Signature(LevelLayout layout) =>
        string.Join(";", layout.Buildings.Select(b => $"{b.Position}/{b.Columns}x{b.Layers}x{b.Rows}/{b.Setback}"));

    /// <summary>
    /// The builder returns a template; the tests act on an instantiated copy, as explosions change
    /// the object.
    /// </summary>
    private static GameObject BuildLive(BuildingLayout layout)
    {
        GameObject template = LevelSceneBuilder.BuildBuilding(null, "Test", layout, new LevelMaterials("Test"), Tags.EXPLOSIVE, Layers.EXPLOSIVE_MASK_INT);
        return EngineObject.Instantiate(template);
    }

    /// <summary>
    /// Loads additively, so scenes already open stay, and lets the host run until the operation is
    /// done. The limit of 10 / 60f amounts to ten frames at 60 a second.
    /// </summary>
    private Scene Load(string scene)
    {
        AsyncOperation operation = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive)!;
        m_host.Await("scene " + scene + " to load", 10 / 60f, () => operation.isDone);
        return operation.scene;
    }
}
