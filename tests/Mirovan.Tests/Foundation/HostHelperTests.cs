/*
 * Checks list picks, shuffles, random colours, object lists, circular movement and the
 * nearest-transform search. Each test creates its own GameHost first, because the helpers draw
 * from its seeded generator, read its frame time or need its engine objects. Seeded tests run once
 * per entry in Seeds and assert only what must hold for each: an exact result where one candidate
 * is left, otherwise membership or a range.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation;

/// <summary>Helpers that draw from the shared random generator, read frame time or handle engine objects.</summary>
[Collection("GameHost")]
public sealed class HostHelperTests
{
    public static TheoryData<int> Seeds => [1, 2, 3, 17, 42, 1000, -5];

    /// <summary>
    /// Splits at commas, so "a,bb,c" gives three entries; each call makes a new list that a test
    /// may change.
    /// </summary>
    private static List<string> L(string items) => [.. items.Split(',')];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ExcludingPicksAvoidTheExcludedEntries(int seed)
    {
        using var host = new GameHost(new GameHostOptions { Seed = seed });
        List<string> pair = L("a,b");
        List<string> three = L("a,b,c");

        // A string argument excludes by value, an int by index and a list excludes each of its
        // entries.
        Assert.Equal("b", pair.GetRandomExcluding("a"));
        // Excluding a value that is not there leaves both entries open, so only membership can be
        // checked.
        Assert.Contains(pair.GetRandomExcluding("z"), pair);
        Assert.Equal("b", pair.GetRandomExcluding(0));
        // Index 3 is past the end of three entries; the result is then the first entry for each
        // seed, not a random one.
        Assert.Equal("a", three.GetRandomExcluding(3));
        Assert.Equal("b", three.GetRandomExcluding(L("a,c")));
        // The predicate works the other way round from the other overloads: it names the entries
        // that may be picked.
        Assert.Equal("bb", L("a,bb,c").GetRandomExcluding(s => s.Length == 2));
        Assert.Null(three.GetRandomExcluding(s => s.Length == 2));
        // A single-entry list gives null even though "z" excludes nothing in it.
        Assert.Null(L("a").GetRandomExcluding("z"));
        Assert.Null(L("a").GetRandomExcluding(0));
        Assert.Null(new List<string>().GetRandomExcluding(s => true));
        Assert.Contains(three.GetRandom(), three);
        Assert.Null(new List<string>().GetRandom());
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void WeightedPicksReachTheDrawnSum(int seed)
    {
        using var host = new GameHost(new GameHostOptions { Seed = seed });
        List<string> three = L("a,b,c");

        // Weights pair with entries by position. Running sums of 0, 0, 1 reach the total only at
        // "c", while 5, 5, 5 reach it already at "a".
        Assert.Equal("c", three.GetRandomWithWeights([0f, 0f, 1f]));
        Assert.Equal("a", three.GetRandomWithWeights([5f, 0f, 0f]));
        Assert.Null(new List<string>().GetRandomWithWeights([1f]));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ShufflesKeepTheEntriesAndFollowTheSeed(int seed)
    {
        List<string> first;
        // This host is disposed before the next one starts, so the second shuffle draws from a
        // generator seeded afresh.
        using (var host = new GameHost(new GameHostOptions { Seed = seed }))
        {
            first = L("a,b,c,d,e,f");
            first.Shuffle();
        }

        using var again = new GameHost(new GameHostOptions { Seed = seed });
        List<string> second = L("a,b,c,d,e,f");
        second.Shuffle();
        List<string> single = L("a");
        single.Shuffle();

        Assert.Equal(first, second);
        // Sorting the result back to the start order shows that no entry was lost or doubled.
        Assert.Equal(L("a,b,c,d,e,f"), first.Order(StringComparer.Ordinal));
        Assert.Equal(L("a"), single);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void RandomColoursStayInTheirHueSaturationAndValueRanges(int seed)
    {
        using var host = new GameHost(new GameHostOptions { Seed = seed });

        for (int i = 0; i < 50; i++)
        {
            Color colour = MathHelper.MakeRandomColour();
            // Value is the largest channel and saturation the spread divided by it, so (0.9, 0.45,
            // 0.45) has value 0.9, saturation 0.5 and hue 0. The small margins in the checks
            // absorb float rounding.
            float max = MathF.Max(colour.r, MathF.Max(colour.g, colour.b));
            float min = MathF.Min(colour.r, MathF.Min(colour.g, colour.b));

            Assert.Equal(1f, colour.a);
            Assert.InRange(max, 0.8f - 1e-5f, 1f + 1e-5f);
            Assert.InRange((max - min) / max, 0.5f - 1e-4f, 0.8f + 1e-4f);
            Assert.InRange(Hue(colour, max, max - min), 0f, 0.8f + 1e-4f);
        }
    }

    [Fact]
    public void ObjectListsAreValidOnlyWhileEveryEntryIsAlive()
    {
        using var host = new GameHost(new GameHostOptions());
        var objects = new List<GameObject> { new("a"), new("b"), new("c") };
        // DestroyAllAndClear empties the original list, so a copy keeps the references for the
        // last check.
        List<GameObject> kept = [.. objects];
        List<GameObject>? missing = null;

        Assert.True(objects.AreAllItemsValid());
        Assert.True(new List<GameObject>().AreAllItemsValid());
        // An extension method can be called on null; a missing list counts as invalid, an empty
        // one as valid.
        Assert.False(missing.AreAllItemsValid());

        EngineObject.DestroyImmediate(objects[1]);
        Assert.False(objects.AreAllItemsValid());

        // The list still holds the object destroyed above, so the helper must cope with dead
        // entries. The step after it means destruction need not be immediate.
        objects.DestroyAllAndClear();
        host.Step();
        Assert.Empty(objects);
        Assert.All(kept, o => Assert.False(EngineObject.Exists(o)));
    }

    /// <summary>
    /// A speed of 30π over a frame of 1/60 second turns π/2. From angle 0 with radius 2 around (1,
    /// 3) that ends at (1, 5), or (1, 1) clockwise; the centre's z of 9 is not carried over.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 5f)]
    [InlineData(true, 1f, 1f)]
    public void MoveInCircleMovesByTheFramesScaledTime(bool clockWise, float x, float y)
    {
        using var host = new GameHost(new GameHostOptions { FrameLength = 1f / 60f });
        var mover = new GameObject("mover").AddComponent<CircleMover>();
        mover.ClockWise = clockWise;

        host.Step();

        Assert.True((mover.Position - new Vector3(x, y, 0f)).magnitude < 1e-4f, mover.Position.ToString());
    }

    [Fact]
    public void GetClosestTransformCountsOnlyDistancesBelowTheLimit()
    {
        using var host = new GameHost(new GameHostOptions());
        Transform far = new GameObject("far").transform;
        far.position = new Vector3(5f, 0f, 0f);
        Transform near = new GameObject("near").transform;
        near.position = new Vector3(0f, 2f, 0f);
        Transform tie = new GameObject("tie").transform;
        tie.position = new Vector3(-2f, 0f, 0f);

        // Both near and tie are 2 away; the one listed first wins.
        Assert.Same(near, MathHelper.GetClosest(Vector3.zero, [far, near, tie]));
        Assert.Same(far, MathHelper.GetClosest(Vector3.zero, [far]));
        // The limit is exclusive: near is exactly 2 away and does not count.
        Assert.Null(MathHelper.GetClosest(Vector3.zero, [far, near], 2f));
        Assert.Null(MathHelper.GetClosest(Vector3.zero, Array.Empty<Transform>()));
    }

    /// <summary>
    /// Returns the hue from 0 to 1. The range must be above zero, which the saturation check before
    /// the call ensures. When red is largest and blue exceeds green the sector is negative and
    /// wraps: (1, 0, 0.5) gives -0.5, then 5.5, then about 0.917.
    /// </summary>
    private static float Hue(Color c, float max, float range)
    {
        float sector = max == c.r ? (c.g - c.b) / range : max == c.g ? ((c.b - c.r) / range) + 2f : ((c.r - c.g) / range) + 4f;
        return (sector < 0f ? sector + 6f : sector) / 6f;
    }

    /// <summary>
    /// A component, so that MoveInCircle runs inside a frame's Update, where the frame time is the
    /// one being tested.
    /// </summary>
    private sealed class CircleMover : Behaviour
    {
        public bool ClockWise { get; set; }

        public Vector3 Position { get; private set; }

        protected override void Update() =>
            Position = MathHelper.MoveInCircle(new Vector3(1f, 3f, 9f), 2f, 0f, MathF.PI * 30f, ClockWise);
    }
}
