/*
 * Follows a DestructibleObject from its intact model to loose, frozen or destroyed chunks. Explode
 * hides the solid model and records the chunks in m_chunkData, and EnablePhysicsTemporarily then
 * frees the recorded chunks that stand high enough for five seconds. Explode therefore has to come
 * first in each test. The ids of destroyed chunks end up in the progress of the GameManager that
 * the constructor starts. Most tests get their building from BuildingFixture and move chunks by
 * hand, so that the outcome does not hang on the physics simulation.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class DestructibleObjectTests : IDisposable
{
    private readonly RunHost m_run = new();
    private readonly GameManager m_manager;

    public DestructibleObjectTests()
    {
        m_manager = RunHost.NewGameManager();
        // The manager's first frame has to pass before a test begins, so that its start does not
        // mix with the explosion.
        m_run.Host.Step();
    }

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void TheFirstExplosionSwapsTheSolidModelForTheChunksOnce()
    {
        // The order of the children matters here: a chunk without an id, chunks 0 and 1, the solid
        // model, then chunk 9. Only 0 and 1 may be recorded, since the first has no id and the
        // last comes after the solid model.
        var root = new GameObject("Building");
        var bare = new GameObject("No id", root.transform);
        bare.AddComponent<MeshRenderer>();
        bare.AddComponent<Rigidbody>();
        bare.AddComponent<FracturedChunk>();
        BuildingFixture.Chunk(root.transform, new Vector3(0f, 0.5f, 0f), 0);
        BuildingFixture.Chunk(root.transform, new Vector3(2f, 1.5f, 0f), 1);
        var solid = new GameObject("Solid", root.transform);
        GameObject after = BuildingFixture.Chunk(root.transform, new Vector3(4f, 0.5f, 0f), 9);
        // Clearing the tag makes it visible whether Explode touches a chunk behind the solid
        // model, because recorded chunks come out tagged as explosive.
        after.tag = GameObject.UntaggedTag;
        DestructibleObject building = root.AddComponent<DestructibleObject>();
        building.m_solidObject = solid;

        // The chunk components are already switched off when the building component is added,
        // before any explosion.
        Assert.All(building.GetComponentsInChildren<FracturedChunk>(true), chunk => Assert.False(chunk.enabled));
        building.Explode();
        // A second call must change nothing; recording again would give the ids 0, 1, 0, 1.
        building.Explode();

        Assert.True(building.m_hasExploded);
        Assert.False(solid.activeSelf);
        Assert.Equal(GameObject.UntaggedTag, after.tag);
        Assert.Equal([0, 1], building.m_chunkData.Select(chunk => chunk.serializableGO!.ID));
        Assert.All(building.m_chunkData, chunk =>
        {
            Assert.True(chunk.meshRenderer!.enabled);
            Assert.True(chunk.rigidbody!.isKinematic);
            Assert.Equal(Tags.EXPLOSIVE, chunk.rigidbody!.tag);
            Assert.Equal(Layers.EXPLOSIVE_MASK_INT, chunk.rigidbody!.gameObject.layer);
        });
    }

    [Fact]
    public void ABuildingWhoseSolidModelComesFirstRecordsNoChunks()
    {
        // Recording stops at the solid model, so with the model as first child the list stays
        // empty, yet the model is still hidden and the building still counts as exploded.
        DestructibleObject building = BuildingFixture.Building(Vector3.zero, [0.5f, 1.5f], solidFirst: true);

        building.Explode();

        Assert.Empty(building.m_chunkData);
        Assert.False(building.m_solidObject!.activeSelf);
        Assert.True(building.m_hasExploded);
    }

    /// <summary>
    /// The limit of one unit is inclusive: 1.0 is freed and 0.99 stays kinematic on the explosive
    /// layer.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.99f, false)]
    [InlineData(4f, true)]
    public void OnlyChunksStandingAtLeastOneUnitHighBecomePhysical(float height, bool physical)
    {
        DestructibleObject building = BuildingFixture.Building(Vector3.zero, [height]);
        building.Explode();

        building.EnablePhysicsTemporarily();

        ChunkData chunk = Assert.Single(building.m_chunkData);
        Assert.Equal(!physical, chunk.rigidbody!.isKinematic);
        Assert.Equal(physical, chunk.fracturedChunk!.enabled);
        Assert.Equal(physical ? Layers.DEFAULT_INT : Layers.EXPLOSIVE_MASK_INT, chunk.rigidbody!.gameObject.layer);
    }

    /// <summary>
    /// The chunk starts at height 2. Ending at 1.8 counts as fallen, while 1.81 is already too high
    /// and the chunk freezes where it is.
    /// </summary>
    [Theory]
    [InlineData(1.8f, true)]
    [InlineData(1.81f, false)]
    [InlineData(2f, false)]
    public void FiveSecondsLaterAFallenChunkIsDestroyedAndSavedAndAnyOtherFreezes(float endHeight, bool destroyed)
    {
        DestructibleObject building = BuildingFixture.Building(Vector3.zero, [2f], firstId: 7);
        building.Explode();
        building.EnablePhysicsTemporarily();
        ChunkData chunk = building.m_chunkData[0];
        // The body is held before it is moved, so the height judged at the end is the one set
        // here.
        BuildingFixture.Hold(chunk.rigidbody!);
        chunk.rigidbody!.transform.position = new Vector3(0f, endHeight, 0f);

        // At 4.9 s the chunk is still physical; the next 0.2 s carry the run to 5.1 s, past the
        // moment of decision.
        m_run.Host.RunFor(4.9f);
        Assert.False(chunk.rigidbody!.isKinematic);
        m_run.Host.RunFor(0.2f);

        Assert.Equal(destroyed, !chunk.rigidbody!.gameObject.IsAlive);
        // Only a destroyed chunk leaves its id, here the 7 given as firstId; a frozen one must not
        // be saved.
        Assert.Equal(destroyed ? [7] : [], m_manager.Progress.destroyedExplosives);
        if (!destroyed)
        {
            Assert.True(chunk.rigidbody!.isKinematic);
            Assert.Equal(Layers.EXPLOSIVE_MASK_INT, chunk.rigidbody!.gameObject.layer);
            Assert.False(chunk.fracturedChunk!.enabled);
        }
    }

    [Fact]
    public void ASecondExplosionWithinFiveSecondsStartsTheFiveSecondsAgain()
    {
        DestructibleObject building = BuildingFixture.Building(Vector3.zero, [2f]);
        building.Explode();
        building.EnablePhysicsTemporarily();
        Rigidbody body = building.m_chunkData[0].rigidbody!;
        BuildingFixture.Hold(body);
        m_run.Host.RunFor(3f);

        // The second call comes at 3 s and moves the end from 5 s to 8 s. At 6 s the body is
        // therefore still loose, and at 8.1 s it is frozen.
        building.EnablePhysicsTemporarily();
        m_run.Host.RunFor(3f);
        Assert.False(body.isKinematic);
        m_run.Host.RunFor(2.1f);

        Assert.True(body.isKinematic);
    }

    [Fact]
    public void ADetachedChunkShrinksAwayAndItsIdIsSaved()
    {
        DestructibleObject building = BuildingFixture.Building(Vector3.zero, [3f], firstId: 4);
        building.Explode();
        building.EnablePhysicsTemporarily();
        ChunkData chunk = building.m_chunkData[0];
        BuildingFixture.Hold(chunk.rigidbody!);
        // Only z changes. The height stays at 3, so it is the sideways shift that detaches the
        // chunk and not the rule for fallen ones.
        chunk.rigidbody!.transform.position = new Vector3(0f, 3f, 1f);

        // The scale is near one half after 1.5 s and the chunk is gone by 3.1 s, well before the
        // five-second check could have removed it.
        m_run.Host.RunFor(1.5f);
        Assert.True(chunk.fracturedChunk!.IsDetachedChunk);
        Assert.InRange(chunk.rigidbody!.transform.localScale.x, 0.45f, 0.55f);
        m_run.Host.RunFor(1.6f);

        Assert.False(chunk.rigidbody!.gameObject.IsAlive);
        Assert.Equal([4], m_manager.Progress.destroyedExplosives);
    }

    [Fact]
    public void AChunkHeldInPlaceDoesNotDetachOrShrink()
    {
        DestructibleObject building = BuildingFixture.Building(Vector3.zero, [3f]);
        building.Explode();
        building.EnablePhysicsTemporarily();
        ChunkData chunk = building.m_chunkData[0];
        BuildingFixture.Hold(chunk.rigidbody!);

        // Four seconds is longer than a detached chunk needs to vanish, but still inside the five
        // seconds in which the body is loose.
        m_run.Host.RunFor(4f);

        Assert.False(chunk.fracturedChunk!.IsDetachedChunk);
        Assert.Equal(Vector3.one, chunk.rigidbody!.transform.localScale);
    }
}
