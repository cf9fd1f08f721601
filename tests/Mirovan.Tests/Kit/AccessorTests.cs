/*
 * Checks how an Accessor maps a position to a list entry, edits its list, draws at random and
 * keeps its position across a relaunch. The small subclasses at the end supply the cases: one
 * stores its position in the device preferences, one overrides nothing, and one stores in a save
 * bucket. Accessors are reached through a static Instance, so a test sets the list and options it
 * depends on before reading. The shared xunit collection keeps these tests from running in
 * parallel with others that use the same static state.
 */
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLGameplay;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class AccessorTests : IDisposable
{
    private readonly KitHost m_kit = new();

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// Sets the list and the three options together on the shared instance, so values left from
    /// earlier use cannot decide a result. Entries equal their own index, which lets a test read
    /// the chosen position straight from the entry.
    /// </summary>
    private static NumberAccessor Numbers(int count, bool loop = true, int loopLastX = -1, bool clamp = false)
    {
        NumberAccessor accessor = NumberAccessor.Instance!;
        accessor.SetList(Enumerable.Range(0, count).ToList());
        accessor.m_loop = loop;
        accessor.m_loopLastX = loopLastX;
        accessor.m_clamp = clamp;
        return accessor;
    }

    /// <summary>
    /// With 10 entries a plain loop gives 23 % 10 = 3, and a negative index gives entry 0. With
    /// loopLastX 3, positions past the end cycle through 7, 8 and 9: index 13 gives 7 + (13 - 10) %
    /// 3 = 7. A loopLastX of zero or less, or above the count, loops the whole list.
    /// </summary>
    [Theory]
    [InlineData(true, -1, false, 10, 0)]
    [InlineData(true, -1, false, 23, 3)]
    [InlineData(true, -1, false, -3, 0)]
    [InlineData(true, -1, false, 4, 4)]
    [InlineData(true, 3, false, 9, 9)]
    [InlineData(true, 3, false, 10, 7)]
    [InlineData(true, 3, false, 11, 8)]
    [InlineData(true, 3, false, 12, 9)]
    [InlineData(true, 3, false, 13, 7)]
    [InlineData(true, 3, false, 2_000_000_001, 9)]
    [InlineData(true, 1, false, 57, 9)]
    [InlineData(true, 10, false, 15, 5)]
    [InlineData(true, 25, false, 10, 0)]
    [InlineData(true, 3, false, -4, 0)]
    [InlineData(true, 0, false, 23, 3)]
    [InlineData(true, -5, false, 23, 3)]
    [InlineData(false, -1, true, 42, 9)]
    [InlineData(false, -1, true, 5, 5)]
    [InlineData(false, -1, false, 7, 7)]
    public void GetFollowsTheLoopLoopLastXAndClampRules(bool loop, int loopLastX, bool clamp, int index, int entry)
    {
        Assert.Equal(entry, Numbers(10, loop, loopLastX, clamp).Get(index));
    }

    /// <summary>
    /// Clamping only caps the upper end: -1 still throws with clamp on, whereas looping would have
    /// turned it into entry 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 10)]
    [InlineData(false, true, -1)]
    public void APositionOutsideTheListWithNoRuleToBringItBackFails(bool loop, bool clamp, int index)
    {
        NumberAccessor accessor = Numbers(10, loop, clamp: clamp);

        Assert.Throws<ArgumentOutOfRangeException>(() => accessor.Get(index));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void AnEmptyListGivesTheDefault(bool loop, int index)
    {
        NumberAccessor accessor = Numbers(0, loop, clamp: true);

        Assert.Equal(0, accessor.Get(index));
        Assert.Equal(0, accessor.GetRandom());
        Assert.Null(WordAccessor.Instance!.GetCurrent());
    }

    [Fact]
    public void TheCurrentPositionIsStoredInThePreferencesAndSurvivesARestart()
    {
        NumberAccessor accessor = Numbers(10);
        Assert.Equal(0, accessor.GetCurrent());

        accessor.IncrementIndex(2);
        accessor.IncrementIndex();
        Assert.Equal(2, accessor.GetCurrent());
        Assert.Equal(2, DevicePreferences.GetInt("levels" + "theme"));

        // The list is set again after the relaunch, so only the position has to come from storage.
        m_kit.Relaunch();

        Assert.Equal(2, Numbers(10).GetCurrent());
    }

    [Fact]
    public void WithoutAStoredPositionGetIndexAnswersTheDefault()
    {
        Assert.Equal(4, Numbers(10).GetIndex(4));
        Assert.Equal(0, WordAccessor.Instance!.GetIndex());
    }

    [Fact]
    public void WithBucketsThePositionLivesInTheSaveBucketUnderItsSubKey()
    {
        BucketAccessor accessor = BucketAccessor.Instance!;
        accessor.SetList(new[] { "a", "b", "c" });

        // The 5 is stored as given although the list has three entries. It is brought into range
        // only on reading, where looping (5 % 3 = 2) and clamping both lead to "c".
        accessor.SetIndex(5);

        Assert.Equal(5, Velmora.GetInt(BucketGameplay.UPGRADE_COST, -1, "accessor"));
        Assert.False(DevicePreferences.HasKey(BucketGameplay.UPGRADE_COST + "accessor"));
        Assert.Equal("c", accessor.GetCurrent());
        m_kit.Relaunch();
        Assert.Equal(5, BucketAccessor.Instance!.GetIndex());
    }

    [Fact]
    public void ListsAreKeptOrCopiedAndEditedInOrder()
    {
        NumberAccessor accessor = NumberAccessor.Instance!;
        int[] array = [1, 2, 3];
        accessor.SetList(array);
        array[0] = 99;
        Assert.Equal([1, 2, 3], accessor.GetList()!);

        List<int> owned = [5, 6];
        accessor.SetList(owned);
        owned.Add(7);
        Assert.Same(owned, accessor.GetList());

        // From [5, 6, 7] the additions make [5, 6, 7, 8, 5, 9]. Removing 5 takes only its first
        // occurrence, and the absent 42 is ignored.
        accessor.Add([8, 5]);
        accessor.Add(9);
        accessor.Remove([5, 42]);
        accessor.Remove(8);

        Assert.Equal([6, 7, 5, 9], accessor.GetList()!);
    }

    [Fact]
    public void GetRandomDrawsEveryEntryFromTheSharedGenerator()
    {
        NumberAccessor accessor = Numbers(4);

        // With four entries and 200 draws, the chance of missing one is about 4 * 0.75^200, far
        // too small to make the test flaky.
        var drawn = Enumerable.Range(0, 200).Select(_ => accessor.GetRandom()).ToHashSet();

        Assert.Equal([0, 1, 2, 3], drawn.Order());
    }

    public sealed class NumberAccessor : Accessor<NumberAccessor, int>
    {
        protected override string SetIndexSaveKey() => "levels";

        protected override string SetIndexSaveSubKey() => "theme";
    }

    public sealed class WordAccessor : Accessor<WordAccessor, string>
    {
    }

    public sealed class BucketAccessor : Accessor<BucketAccessor, string>
    {
        protected override string SetIndexSaveKey() => BucketGameplay.UPGRADE_COST;

        protected override string SetIndexSaveSubKey() => "accessor";

        protected override bool UseBuckets() => true;
    }
}
