/*
 * Runs the story generator and the damage marker's target handling inside a real game host and
 * checks the objects left in the scene. The story tests read the generated children straight after
 * the call, while the target tests step the host, because the marker does its work on the target
 * during a frame. One RunHost serves each test and is disposed after it, as xUnit builds a new
 * instance of the class per test.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class LevelMarkerTests : IDisposable
{
    private readonly RunHost m_run = new();

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void StoriesFillTheGridFromTheStartAndHeightUpToTheFinalCorner()
    {
        var block = new GameObject("Block");
        block.AddComponent<MeshRenderer>();
        var brick = new Material("Brick");

        // The final corner is exclusive and the height replaces the start's y: x runs from 1 to 2,
        // y from 1 to 2 and z from 0 to 1, which gives 8 blocks with z changing fastest. The size
        // of 9 plays no part, since a final corner is given.
        GameObject stories = new Story(brick, new Vector3Int(9, 9, 9), new Vector3Int(1, 0, 0), new Vector3Int(3, 3, 2))
            .GenerateStories(block, 1);

        Assert.Equal(Story.STORIES_OBJECT_NAME, stories.name);
        Assert.Equal(
            [(1, 1, 0), (1, 1, 1), (1, 2, 0), (1, 2, 1), (2, 1, 0), (2, 1, 1), (2, 2, 0), (2, 2, 1)],
            Children(stories).Select(c => ((int)c.transform.position.x, (int)c.transform.position.y, (int)c.transform.position.z)));
        Assert.All(Children(stories), c =>
        {
            Assert.Same(brick, c.GetComponent<MeshRenderer>()!.sharedMaterial);
            Assert.Equal(Quaternion.identity, c.transform.rotation);
        });
    }

    [Fact]
    public void AFinalCornerOfZeroMeansTheSize()
    {
        var story = new Story(null, new Vector3Int(2, 1, 1), Vector3Int.zero, Vector3Int.zero);

        // With a zero corner the size (2, 1, 1) becomes the bound, so 2 × 1 × 1 gives two blocks.
        // Final is read after generating.
        Assert.Equal(2, Children(story.GenerateStories(new GameObject("Block"), 0)).Count);
        Assert.Equal(new Vector3Int(2, 1, 1), story.Final);
    }

    [Fact]
    public void TheTargetFollowsBehindTheMarkerAndGoesWithTheDamage()
    {
        var target = new GameObject("Target");
        target.transform.rotation = Quaternion.AngleAxis(40f, Vector3.up);
        DestroyableDamage damage = new GameObject("Damage").AddComponent<DestroyableDamage>();
        damage.transform.position = new Vector3(5f, 0f, 20f);
        damage.target = target;
        damage.targetEnabled = true;
        damage.targetOffset = new Vector3(0f, 2f, 0f);

        // One frame places the target at the marker's position plus the offset, 3 units back along
        // z (20 becomes 17), and clears its 40 degree turn.
        m_run.Host.Step();
        Assert.Equal(new Vector3(5f, 2f, 17f), target.transform.position);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.identity, target.transform.rotation), 3);

        Assert.Equal(300, damage.GetDamageValue());
        // The target's removal is checked only after one more frame has followed the damage call.
        m_run.Host.Step();
        Assert.False(target.IsAlive);
        Assert.Null(damage.target);

        damage.damageGiven = true;
        Assert.Equal(0, damage.GetDamageValue());
    }

    [Fact]
    public void CreatingATargetOnlyRemovesIt()
    {
        var target = new GameObject("Target");
        DestroyableDamage damage = new GameObject("Damage").AddComponent<DestroyableDamage>();
        damage.target = target;

        damage.CreateTarget();
        m_run.Host.Step();

        Assert.False(target.IsAlive);
        Assert.Null(damage.target);
    }

    private static List<GameObject> Children(GameObject parent) =>
        [.. Enumerable.Range(0, parent.transform.childCount).Select(i => parent.transform.GetChild(i).gameObject)];
}
