/*
 * Covers a set of independent level components that mark, break, recolour or remove objects. Each
 * test builds its own small scene by hand, then drives it by stepping the host, moving a rigidbody
 * through a trigger, sending a gameplay event or calling the component directly. Nothing is shared
 * between the tests but the RunHost, which is disposed after each one. The components are
 * configured through their public fields before the frames that make them act.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class DestructionComponentTests : IDisposable
{
    private readonly RunHost m_run = new();

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void TheHeadquartersMarksItsChunksOnItsFirstFrameAndCollectsEveryBody()
    {
        var root = new GameObject("Headquarters");
        GameObject first = BuildingFixture.Chunk(root.transform, new Vector3(0f, 0.5f, 0f), 0);
        GameObject hidden = BuildingFixture.Chunk(root.transform, new Vector3(0f, 1.5f, 0f), 1);
        // One inactive chunk checks that the search for chunks and bodies also reaches inactive
        // objects.
        hidden.SetActive(false);
        var flame = new GameObject("Flame", root.transform);
        ParticleSystem particles = flame.AddComponent<ParticleSystem>();
        particles.Play();
        MainEvil headquarters = root.AddComponent<MainEvil>();
        headquarters.Particles = [particles];

        // The tags and layers are set on the first frame and not when the component is added, so a
        // step has to come before the checks.
        m_run.Host.Step();
        headquarters.DisableParitcle();

        Assert.Equal(Tags.EVIL_MAIN, root.tag);
        Assert.All(new[] { first, hidden }, chunk =>
        {
            Assert.Equal(Tags.EVIL, chunk.tag);
            Assert.Equal(Layers.EVIL_MASK_INT, chunk.layer);
        });
        // The bodies are expected in the order of the hierarchy, with the hidden one included.
        Assert.Equal([first.GetComponent<Rigidbody>()!, hidden.GetComponent<Rigidbody>()!], headquarters.Rbs);
        Assert.False(particles.isPlaying);
    }

    [Fact]
    public void ADestroyableBuildingBreaksWhenTheRocketEntersAndResetsWhenItLeaves()
    {
        var building = new GameObject("Kiosk");
        // As a trigger the building does not stop the rocket, which has to fly in and out again
        // for both halves of the test.
        building.AddComponent<BoxCollider>().isTrigger = true;
        var source = new GameObject("Intact", building.transform);
        var chunks = new GameObject("Chunks", building.transform);
        GameObject chunk = BuildingFixture.Chunk(chunks.transform, Vector3.zero, 0);
        chunks.SetActive(false);
        FracturedObject fractured = building.AddComponent<FracturedObject>();
        fractured.SourceObject = source;
        fractured.ChunksRoot = chunks;
        var sign = new GameObject("Sign");
        // The sign starts invisible and kinematic, the reverse of what the break must leave
        // behind, so each check below proves a change.
        sign.AddComponent<MeshRenderer>().enabled = false;
        sign.AddComponent<Rigidbody>().isKinematic = true;
        var visuals = new GameObject("Visuals");
        // The visuals start inactive, so the reset shows as their becoming active once the rocket
        // has left.
        visuals.SetActive(false);
        BuildingDestroyable destroyable = building.AddComponent<BuildingDestroyable>();
        destroyable.additionalGo = [sign];
        destroyable.autoReset = true;
        destroyable.buildingVisualsGO = visuals;
        var rocket = new GameObject("Rocket") { tag = Tags.PLAYER };
        rocket.transform.position = new Vector3(0f, 0f, -5f);
        rocket.AddComponent<SphereCollider>().radius = 0.5f;
        Rigidbody body = rocket.AddComponent<Rigidbody>();
        // Without gravity the rocket keeps to a straight line through the building's centre.
        body.useGravity = false;

        body.velocity = new Vector3(0f, 0f, 10f);
        // From z = -5 at 10 units a second the rocket reaches z = 0 after 0.5 s, in the middle of
        // the building: it has entered but not left.
        m_run.Host.RunFor(0.5f);
        Assert.True(fractured.IsFractured);
        Assert.False(source.activeSelf);
        Assert.True(chunks.activeSelf);
        Assert.False(chunk.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(sign.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(sign.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(visuals.activeSelf);

        // Another 0.6 s takes the rocket to about z = 6, clear of the building, and the leaving
        // triggers the automatic reset.
        m_run.Host.RunFor(0.6f);
        Assert.True(visuals.activeSelf);
    }

    [Fact]
    public void AGoldenBuildingSharesItsMaterialButKeepsEachSlotsTexture()
    {
        var building = new GameObject("Golden");
        var wall = new GameObject("Wall", building.transform);
        MeshRenderer renderer = wall.AddComponent<MeshRenderer>();
        var brick = new Texture2D(4, 4, "brick");
        var glass = new Texture2D(4, 4, "glass");
        // The middle slot has no texture, which checks that it stays without one and does not
        // inherit a neighbour's.
        renderer.sharedMaterials = [new Material("Brick") { mainTexture = brick }, new Material("Plain"), new Material("Glass") { mainTexture = glass }];
        var gold = new Material("Gold");
        SpecialBuilding special = building.AddComponent<SpecialBuilding>();
        special.GoldenMaterial = gold;

        special.ChangeMaterial();

        Assert.All(renderer.sharedMaterials, material => Assert.Same(gold, material));
        // All slots now hold the same material, so the differing textures must be kept per slot on
        // the renderer. Writing them into the gold material would give every slot the last one.
        Assert.Same(brick, renderer.GetEffectiveTexture(Material.MainTexture, 0));
        Assert.Null(renderer.GetEffectiveTexture(Material.MainTexture, 1));
        Assert.Same(glass, renderer.GetEffectiveTexture(Material.MainTexture, 2));
    }

    [Fact]
    public void SmallLevelComponentsActOnTheirTimersAndEvents()
    {
        var effect = new GameObject("Effect");
        // The object stays inactive while it is put together, so that Particle is already set when
        // DestroyGO starts to run.
        effect.SetActive(false);
        ParticleSystem particles = new GameObject("Sparks", effect.transform).AddComponent<ParticleSystem>();
        effect.AddComponent<DestroyGO>().Particle = true;
        effect.SetActive(true);
        var flag = new GameObject("Flag");
        flag.AddComponent<DisableOnRocketExplosion>();

        // Two stages are told apart: after about one second the emission is off but the object
        // lives on, and by 2.05 s the object is gone.
        m_run.Host.RunFor(1.05f);
        Assert.False(particles.emission.enabled);
        Assert.True(effect.IsAlive);
        m_run.Host.RunFor(1f);
        Assert.False(effect.IsAlive);

        // The event acts at once; no frame is stepped before the flag is checked.
        GameplayEvents.SendRocketExplosionEvent();
        Assert.False(flag.activeSelf);
    }

    [Fact]
    public void ALowHeadquartersSegmentLosesItsColliderOrItsSegmentComponent()
    {
        var low = new GameObject("Low");
        low.AddComponent<BoxCollider>();
        low.AddComponent<EvilSegment>();
        var high = new GameObject("High");
        high.transform.position = new Vector3(0f, 0.6f, 0f);
        high.AddComponent<BoxCollider>();
        high.AddComponent<EvilSegment>();

        // The low segment sits at height 0 and must have lost its segment component within these
        // frames; the one at 0.6 is high enough to keep both components.
        m_run.Host.StepFrames(200);

        Assert.Null(low.GetComponent<EvilSegment>());
        Assert.NotNull(high.GetComponent<EvilSegment>());
        Assert.NotNull(high.GetComponent<BoxCollider>());
    }
}
