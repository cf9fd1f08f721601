/*
 * Checks three physics helpers against a live engine host: the overlap search between objects,
 * random points inside a sphere or a box, and the script that strips colliders from an object
 * tree. xunit builds a new instance for each test, so each one gets its own seeded host and
 * disposes it afterwards. Box supplies objects that already carry a collider.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class PhysicsHelperTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions { Seed = 3 });

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void OverlapIsFoundOnlyForNearObjectsWhoseCollidersPenetrateTheTarget()
    {
        GameObject target = Box("Target", new Vector3(0f, 0f, 0f));
        GameObject touching = Box("Touching", new Vector3(0.5f, 0f, 0f));
        GameObject apart = Box("Apart", new Vector3(3f, 0f, 0f));
        var bare = new GameObject("Bare");

        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [target, touching], 2f));
        // The centres are 0.5 apart, so a reach of 0.4 leaves the touching box out before its
        // collider matters.
        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [target, touching], 0.4f));
        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [target, apart], 10f));
        // An object with no collider of its own is expected to count as overlapping a near one.
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(bare, [target], 10f));
        EngineObject.DestroyImmediate(touching);
        Assert.False(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, [target, touching], 2f));
    }

    [Fact]
    public void RandomPointsStayInsideTheirSphereAndBounds()
    {
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(10f, 0f, 0f);
        ball.transform.localScale = new Vector3(2f, 1f, 1f);
        SphereCollider sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 1.5f;
        var bounds = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));

        for (int i = 0; i < 200; i++)
        {
            // The scale is uneven, and the largest axis counts: 1.5 × 2 = 3, plus a rounding
            // margin.
            Assert.True(Vector3.Distance(sphere.RandomPointInSphere(), ball.transform.position) <= 3f + 1e-4f);
            Vector3 point = bounds.RandomPointInBounds();
            Assert.True(bounds.Contains(point), $"{point} lies outside the bounds");
        }
    }

    [Fact]
    public void TheDestroyerStripsEveryColliderBelowItsObject()
    {
        GameObject building = Box("Building", Vector3.zero);
        GameObject piece = Box("Piece", Vector3.up);
        piece.transform.SetParent(building.transform);
        // An inactive child must still be found by the search for colliders.
        piece.SetActive(false);
        ComponentDestroyerScript destroyer = building.AddComponent<ComponentDestroyerScript>();
        destroyer.myObject = building.transform;

        destroyer.DestroyColliders();

        // The two are the building's own collider and the one on its inactive child; the array
        // keeps both after their destruction.
        Assert.Equal(2, destroyer.childColliders.Length);
        Assert.All(destroyer.childColliders, collider => Assert.False(collider.IsAlive));
        Assert.Null(piece.GetComponent<Collider>());
    }

    private static GameObject Box(string name, Vector3 position)
    {
        var box = new GameObject(name);
        box.transform.position = position;
        box.AddComponent<BoxCollider>();
        return box;
    }
}
