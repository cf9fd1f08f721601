/*
 * Pins down the list, array and vector-rounding extension methods, above all at their edges: empty
 * and null lists, indexes past the end, and halves. Most tests build a list from comma-separated
 * text through L, call an extension, then compare the list or the returned value with the expected
 * text. The tests share no state, so their order does not matter.
 */
using Mirovan.Engine.Math;
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation;

public class ListExtensionsTests
{
    /// <summary>
    /// Empty text has to become an empty list: Split would return one empty entry for it, and the
    /// rows that expect nothing would fail.
    /// </summary>
    private static List<string> L(string items) => items.Length == 0 ? [] : [.. items.Split(',')];

    /// <summary>
    /// In the first row "x" stands at both ends. Taking the last position leaves "x,y", while
    /// removal by value would take the first match and leave "y,x".
    /// </summary>
    [Theory]
    [InlineData("x,y,x", "x", "x,y")]
    [InlineData("a", "a", "")]
    [InlineData("a,b,c", "c", "a,b")]
    public void PopRemovesTheLastEntry(string items, string popped, string left)
    {
        List<string> list = L(items);

        Assert.Equal(popped, list.Pop());
        Assert.Equal(L(left), list);
    }

    /// <summary>
    /// Push and Unshift return the new count, 3 and then 4. The calls on null reach the methods
    /// because they are extensions, and they answer null or 0 instead of throwing.
    /// </summary>
    [Fact]
    public void PushPopAndUnshiftOnEmptyAndMissingLists()
    {
        List<string> list = L("a,b");
        List<string>? missing = null;

        Assert.Equal(3, list.Push("c"));
        Assert.Equal(4, list.Unshift("z"));
        Assert.Equal(L("z,a,b,c"), list);
        Assert.Null(new List<string>().Pop());
        Assert.Null(missing.Pop());
        Assert.Equal(0, missing.Push("a"));
        Assert.Equal(0, missing.Unshift("a"));
    }

    /// <summary>
    /// The end is excluded, so 1 to 3 gives "b,c". An end past the count is not clipped: 1 to 5 on
    /// four entries gives nothing, not "b,c,d".
    /// </summary>
    [Theory]
    [InlineData(1, 3, "b,c")]
    [InlineData(1, 5, "")]
    [InlineData(0, 4, "a,b,c,d")]
    [InlineData(2, 2, "")]
    [InlineData(5, 5, "")]
    public void SplitTakesAHalfOpenRange(int start, int end, string expected)
    {
        Assert.Equal(L(expected), L("a,b,c,d").Split(start, end));
    }

    /// <summary>
    /// Unlike Split, Fill includes its end, so 1 to 2 overwrites two entries. An end equal to the
    /// count, 4, still fills up to the last entry, but 5 leaves the list untouched.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "a,z,z,d")]
    [InlineData(1, 4, "a,z,z,z")]
    [InlineData(1, 5, "a,b,c,d")]
    [InlineData(0, 0, "z,b,c,d")]
    public void FillWithARangeOverwritesOnlyExistingEntries(int start, int end, string expected)
    {
        List<string> list = L("a,b,c,d");

        list.Fill("z", start, end);

        Assert.Equal(L(expected), list);
    }

    [Fact]
    public void FillConcatenateAndDuplicates()
    {
        List<string> list = L("a,b,a,c,b");
        list.RemoveDuplicates();
        Assert.Equal(L("a,b,c"), list);

        list.Fill("q");
        Assert.Equal(L("q,q,q"), list);

        List<string> more = L("x,y");
        Assert.Same(list, list.ConcatAndClear(more));
        Assert.Equal(L("q,q,q,x,y"), list);
        Assert.Empty(more);
        Assert.Equal(L("q,q,q,x,y,x"), list.Concatenate(L("x")));
        // The "x" from the call before is still there, which proves that Concatenate appends in
        // place; null adds nothing.
        Assert.Equal(L("q,q,q,x,y,x"), list.Concatenate(null));

        int[] table = new int[3];
        table.FillWith(7);
        Assert.Equal([7, 7, 7], table);
    }

    /// <summary>
    /// WrapIndex sends an index outside the list to 0 and is no modulo: 5 on three entries gives 0,
    /// not 2. ClampIndex picks the nearest end, here 2.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 2, false)]
    [InlineData(1, 1, 1, true)]
    [InlineData(2, 2, 2, true)]
    [InlineData(-1, 0, 0, false)]
    [InlineData(3, 0, 2, false)]
    public void IndexesStayInsideTheList(int index, int wrapped, int clamped, bool valid)
    {
        List<string> list = L("a,b,c");

        Assert.Equal(wrapped, list.WrapIndex(index));
        Assert.Equal(clamped, list.ClampIndex(index));
        Assert.Equal(valid, list.IsValidIndex(index));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void IndexesOfEmptyAndMissingListsAreZero(int index)
    {
        List<string>? missing = null;

        Assert.Equal(0, new List<string>().ClampIndex(index));
        Assert.Equal(0, new List<string>().WrapIndex(index));
        Assert.Equal(0, missing.ClampIndex(index));
        Assert.Equal(0, missing.WrapIndex(index));
        Assert.False(missing.IsValidIndex(index));
    }

    [Fact]
    public void QueriesFindInOrder()
    {
        List<string> list = L("ab,c,ad,e");

        Assert.Equal("ab", list.VLFindFirstOrDefault(s => s.StartsWith('a')));
        Assert.Null(list.VLFindFirstOrDefault(s => s.StartsWith('z')));
        Assert.Equal(L("ab,ad"), list.VLWhere(s => s.StartsWith('a')));
        Assert.Equal("e", list.LastItem());
        Assert.Null(new List<string>().LastItem());
        Assert.True(list.CheckList());
        Assert.False(new List<string>().CheckList());
        Assert.Throws<NullReferenceException>(() => ((List<string>?)null)!.CheckList());
        list.DebugLog(3, Color.red);
    }

    /// <summary>
    /// The calls are written statically because the list's own Contains would win over an
    /// extension. Two equal Version objects must not match, whereas a freshly built "abc" must.
    /// </summary>
    [Fact]
    public void ContainsComparesTextByValueAndOtherObjectsByIdentity()
    {
        var text = new List<string> { "abc" };
        var first = new Version(1, 0);
        var objects = new List<Version> { first };

        Assert.True(ListExtensions.Contains(text, new string("abc".ToCharArray())));
        Assert.False(ListExtensions.Contains(text, "ABC"));
        Assert.True(ListExtensions.Contains(objects, first));
        Assert.False(ListExtensions.Contains(objects, new Version(1, 0)));
        Assert.False(ListExtensions.Contains((List<string>?)null, "abc"));
    }

    /// <summary>
    /// The 0.2 offset moves the switching point from 0.5 to 0.7 away from the tile: 0.6 stays at 0,
    /// 0.75 becomes 1, and 1.6 gives 1 where plain rounding gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(0.75f, 1f)]
    [InlineData(-0.6f, 0f)]
    [InlineData(-0.75f, -1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1.6f, 1f)]
    public void RoundingWithMinOffsetHoldsThePreviousTile(float x, float expected)
    {
        Vector3 rounded = new Vector3(x, 2.5f, x).RoundVector3ToIntWithMinOffset(Vector3.zero, 0.2f);

        Assert.Equal(new Vector3(expected, 2f, expected), rounded);
    }

    [Fact]
    public void RoundingGoesHalfToEven()
    {
        Assert.Equal(new Vector3(2f, 4f, -2f), new Vector3(2.5f, 3.5f, -2.4f).RoundVector3ToInt());
    }
}
