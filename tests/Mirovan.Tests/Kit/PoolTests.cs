/*
 * Exercises a component pool that hands out copies of one template collider and takes them back.
 * The constructor starts a game host, then builds a parent moved away from the origin and a
 * template with a non-zero local position, so that mistakes in parenting or placement show up in
 * the numbers. Each test creates its own pool from those two objects, choosing whether it may grow
 * and how many copies it starts with. The host must exist before any game object is made, and it
 * is stepped wherever a test checks the effects of destruction.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using VLGameplay;

namespace Mirovan.Tests.Kit;

/// <summary>
/// Test classes naming the same collection do not run in parallel with each other, so only one of
/// them has a running host at a time.
/// </summary>
[Collection("GameHost")]
public sealed class PoolTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly Transform m_parent;
    private readonly BoxCollider m_template;

    /// <summary>
    /// xUnit builds a new instance for each test, so pools never share a parent or template between
    /// tests.
    /// </summary>
    public PoolTests()
    {
        m_parent = new GameObject("Waiting").transform;
        m_parent.position = new Vector3(100f, 0f, 0f);
        var template = new GameObject("Coin");
        template.transform.localPosition = new Vector3(1f, 2f, 3f);
        m_template = template.AddComponent<BoxCollider>();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AFixedPoolHandsOutItsCopiesThenNoneAndReturnedCopiesComeBackOldestFirst()
    {
        var pool = new Pool(false, m_template, 3, m_parent);
        Assert.Equal(3, m_parent.childCount);
        // Copies are made up front, inactive, and keep the template's local position under the
        // parent instead of its world position.
        Assert.All(Enumerable.Range(0, 3).Select(m_parent.GetChild), child =>
        {
            Assert.Equal(("Coin", false, new Vector3(1f, 2f, 3f)), (child.name, child.gameObject.activeSelf, child.localPosition));
        });

        BoxCollider?[] handed = [pool.GetElement<BoxCollider>(), pool.GetElement<BoxCollider>(), pool.GetElement<BoxCollider>()];
        Assert.Null(pool.GetElement<BoxCollider>());
        Assert.Equal(3, handed.Distinct().Count());
        Assert.All(handed, copy => Assert.True(copy!.gameObject.activeSelf));

        // Returning the third copy before the first separates a queue from a stack: the next two
        // requests must give the third, then the first.
        pool.ReturnElement(handed[2]!);
        pool.ReturnElement(handed[0]!);

        Assert.False(handed[2]!.gameObject.activeSelf);
        Assert.Same(handed[2], pool.GetElement<BoxCollider>());
        Assert.Same(handed[0], pool.GetElement<BoxCollider>());
        Assert.Null(pool.GetElement<BoxCollider>());
    }

    [Fact]
    public void AGrowingPoolMakesACopyOnEveryRequestWhileNothingWaits()
    {
        // Starting with zero copies means each request finds nothing waiting and has to create
        // one.
        var pool = new Pool(true, m_template, 0, m_parent);

        BoxCollider? first = pool.GetElement<BoxCollider>();
        BoxCollider? second = pool.GetElement<BoxCollider>();

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Equal(("Coin", m_parent), (first.name, first.transform.parent));
        Assert.True(first.gameObject.activeSelf);
    }

    [Fact]
    public void ASecondReturnOfOneCopyIsIgnoredSoItIsNeverHandedOutTwice()
    {
        var pool = new Pool(false, m_template, 1, m_parent);
        BoxCollider copy = pool.GetElement<BoxCollider>()!;

        pool.ReturnElement(copy);
        pool.ReturnElement(copy);

        // Count covers waiting copies, so two returns of the same copy must still leave it at 1.
        Assert.Equal(1, pool.Count);
        Assert.Same(copy, pool.GetElement<BoxCollider>());
        Assert.Null(pool.GetElement<BoxCollider>());
        Assert.Contains(m_host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("returned to its pool twice", StringComparison.Ordinal));
    }

    [Fact]
    public void CopiesGoUnderTheChosenParentAndComeBackKeepingTheirWorldPlacement()
    {
        var pool = new Pool(false, m_template, 1, m_parent);
        Transform elsewhere = new GameObject("Board").transform;
        elsewhere.position = new Vector3(0f, 50f, 0f);

        BoxCollider copy = pool.GetElement<BoxCollider>(elsewhere, worldPositionStays: false)!;
        // With worldPositionStays false the local (1, 2, 3) is kept, so under a parent at (0, 50,
        // 0) the copy lands at (1, 52, 3).
        Assert.Equal((elsewhere, new Vector3(1f, 52f, 3f)), (copy.transform.parent, copy.transform.position));

        pool.ReturnElement(copy);
        // The return moves the copy back under the waiting parent but preserves its world
        // position, so its local position no longer matches the template's.
        Assert.Equal((m_parent, new Vector3(1f, 52f, 3f)), (copy.transform.parent, copy.transform.position));
        // A null parent means no move: the copy is handed out still under the pool's own parent.
        Assert.Same(copy, pool.GetElement<BoxCollider>(null));
        Assert.Equal(m_parent, copy.transform.parent);
    }

    [Fact]
    public void AWaitingCopyOfAnotherTypeLeavesThePoolAsNone()
    {
        var pool = new Pool(false, m_template, 1, m_parent);

        // The waiting copy has no SphereCollider, so the caller gets null, yet the copy has been
        // taken out of the queue and Count falls to 0.
        Assert.Null(pool.GetElement<SphereCollider>());
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void ClearDestroysTheWaitingCopiesOnlyAndAFixedPoolThenGivesNone()
    {
        var pool = new Pool(false, m_template, 2, m_parent);
        BoxCollider handed = pool.GetElement<BoxCollider>()!;
        BoxCollider waiting = pool.GetElement<BoxCollider>()!;
        pool.ReturnElement(waiting);

        pool.Clear();
        // The step lets the requested destruction take effect before IsAlive is read.
        m_host.Step();

        Assert.Null(pool.GetElement<BoxCollider>());
        Assert.False(waiting.IsAlive);
        Assert.True(handed.IsAlive);
    }

    [Fact]
    public void ACopyDestroyedWhileWaitingIsSkipped()
    {
        var pool = new Pool(false, m_template, 2, m_parent);
        BoxCollider first = pool.GetElement<BoxCollider>()!;
        BoxCollider second = pool.GetElement<BoxCollider>()!;
        pool.ReturnElement(first);
        pool.ReturnElement(second);

        EngineObject.Destroy(first.gameObject);
        m_host.Step();

        // The first copy was returned earlier and would be next in line; as it is destroyed, the
        // request passes over it to the second.
        Assert.Same(second, pool.GetElement<BoxCollider>());
    }
}
