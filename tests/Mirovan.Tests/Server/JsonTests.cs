/*
 * Pins down the JSON text format in both directions: which .NET type each number decodes to, which
 * malformed texts fail, and the exact text the encoder writes. Decoding reports failure through
 * its success flag and encoding through a null result, so neither is expected to throw. The exact
 * output matters beyond this class, because the server code signs requests over such text.
 */
using System.Collections;

namespace Mirovan.Tests.Server;

public class JsonTests
{
    /// <summary>
    /// The length of the text counts as well as the value: ten digits with leading zeros still give
    /// an int. The type is asserted exactly, since a boxed long cannot be unboxed as int.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("-12345678", -12345678)]
    [InlineData("999999999", 999999999)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("-2147483647", -2147483647)]
    [InlineData("0000000012", 12)]
    public void ShortOrFittingIntegerTextsDecodeAsInt32(string text, int expected)
    {
        object? value = JSON.JsonDecode(text, out bool success);
        Assert.True(success);
        Assert.Equal(expected, Assert.IsType<int>(value));
    }

    /// <summary>
    /// Twelve characters give a long even for the value 1, and -2147483648 is a long although Int32
    /// could hold it, so the int range is symmetric here.
    /// </summary>
    [Theory]
    [InlineData("2147483648", 2147483648L)]
    [InlineData("-2147483648", -2147483648L)]
    [InlineData("1700000000000", 1700000000000L)]
    [InlineData("000000000001", 1L)]
    public void LongOrWideIntegerTextsDecodeAsInt64(string text, long expected)
    {
        object? value = JSON.JsonDecode(text, out bool success);
        Assert.True(success);
        Assert.Equal(expected, Assert.IsType<long>(value));
    }

    /// <summary>
    /// The form of the text decides, not the value: "2e3" is a whole number and still becomes the
    /// float 2000.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("2e3", 2000f)]
    [InlineData("2E3", 2000f)]
    [InlineData("1E5", 100000f)]
    [InlineData("-1.25", -1.25f)]
    public void TextsWithPointOrExponentDecodeAsFloat(string text, float expected)
    {
        object? value = JSON.JsonDecode(text, out bool success);
        Assert.True(success);
        Assert.Equal(expected, Assert.IsType<float>(value));
    }

    [Fact]
    public void StrayCommasAreSkipped()
    {
        ArrayList list = Assert.IsType<ArrayList>(JSON.JsonDecode("[1,,2,]"));
        // The gap between the two commas leaves no null behind: the list has two elements.
        Assert.Equal(new object[] { 1, 2 }, list.ToArray());
        Assert.Empty(Assert.IsType<Hashtable>(JSON.JsonDecode("{,}")));
    }

    [Fact]
    public void NestedValuesDecodeWithTheirKinds()
    {
        var table = Assert.IsType<Hashtable>(JSON.JsonDecode(
            "{\"a\": {\"b\": [true, false, null, \"x\"]}, \"c\": 1, \"c\": 2, \"e\": \"\\u00e9\\n\\/\\q\"}"));
        var inner = Assert.IsType<ArrayList>(Assert.IsType<Hashtable>(table["a"])["b"]);
        Assert.Equal(new object?[] { true, false, null, "x" }, inner.ToArray());
        // The key "c" occurs twice in the text, and the later value wins.
        Assert.Equal(2, table["c"]);
        // An unknown escape such as \q is dropped together with its letter, without failing the
        // text.
        Assert.Equal("é\n/", table["e"]);
    }

    [Fact]
    public void EscapedStringsDecodeIndependentlyOfEachOther()
    {
        // A plain string between escaped ones, and one of 5000 characters, would show any text
        // carried over from a neighbour.
        var list = Assert.IsType<ArrayList>(JSON.JsonDecode("[\"a\\nb\", \"plain\", \"\\u0041\\\"\", \"" + new string('x', 5000) + "\\t\"]"));
        Assert.Equal(new object[] { "a\nb", "plain", "A\"", new string('x', 5000) + "\t" }, list.ToArray());
    }

    [Theory]
    [InlineData("  true  ", true)]
    [InlineData("false", false)]
    public void LiteralsDecodeWithSurroundingSpace(string text, bool expected)
    {
        Assert.Equal(expected, JSON.JsonDecode(text, out bool success));
        Assert.True(success);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[1, 2")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{1: 2}")]
    [InlineData("\"open")]
    [InlineData("\"\\u12\"")]
    [InlineData("\"\\u12g4\"")]
    [InlineData("\"\\udc00\"")]
    [InlineData("\"\\ud83d\"")]
    [InlineData("\"\\ud83dx\"")]
    [InlineData("[True]")]
    [InlineData("[truex]")]
    [InlineData("[1-2]")]
    [InlineData("[99999999999999999999]")]
    public void MalformedTextFailsWithoutThrowing(string text)
    {
        Assert.Null(JSON.JsonDecode(text, out bool success));
        Assert.False(success);
    }

    /// <summary>
    /// A null text counts as success with a null value, unlike the empty string, which fails.
    /// </summary>
    [Fact]
    public void NoTextAtAllSucceedsAsNothing()
    {
        Assert.Null(JSON.JsonDecode((string?)null, out bool success));
        Assert.True(success);
    }

    /// <summary>
    /// At the top level a bad number yields 0 along with the failure flag, while "[1-2]" yields
    /// null, so a caller has to read the flag and not test for null.
    /// </summary>
    [Fact]
    public void ABadNumberAloneGivesTheZeroOfItsType()
    {
        Assert.Equal(0, JSON.JsonDecode("1-2", out bool success));
        Assert.False(success);
    }

    [Fact]
    public void DeepNestingFailsInsteadOfOverflowingTheStack()
    {
        // A stack overflow cannot be caught in .NET and would end the test process, so the decoder
        // has to give up at a depth limit.
        string deep = new string('[', 100_000) + new string(']', 100_000);
        Assert.Null(JSON.JsonDecode(deep, out bool success));
        Assert.False(success);

        string deepTables = string.Concat(Enumerable.Repeat("{\"a\":", 100_000));
        Assert.Null(JSON.JsonDecode(deepTables, out success));
        Assert.False(success);
    }

    [Fact]
    public void NestingWithinTheLimitDecodes()
    {
        // The limit is inclusive: exactly MAX_DEPTH lists around the number still decode. The loop
        // then unwraps one list per level until the number is left.
        string nested = new string('[', JSON.MAX_DEPTH) + "1" + new string(']', JSON.MAX_DEPTH);
        object? value = JSON.JsonDecode(nested, out bool success);
        Assert.True(success);
        for (int i = 0; i < JSON.MAX_DEPTH; i++)
        {
            value = Assert.IsType<ArrayList>(value)[0];
        }

        Assert.Equal(1, value);
    }

    [Fact]
    public void SurrogatePairsRoundTrip()
    {
        string emoji = char.ConvertFromUtf32(0x1F600);
        string? text = JSON.JsonEncode(emoji);
        Assert.Equal("\"\\ud83d\\ude00\"", text);
        Assert.Equal(emoji, JSON.JsonDecode(text));
        Assert.Equal("\"\\u00e9\"", JSON.JsonEncode("é"));
    }

    [Fact]
    public void TablesAreWrittenInKeyOrderWithCommaSpace()
    {
        var table = new Hashtable { ["b"] = "x", ["a"] = 5L };
        Assert.Equal("{\"a\":5, \"b\":\"x\"}", JSON.JsonEncode(table));

        // A Hashtable enumerates in no defined order, so the encoder has to sort the keys.
        // Otherwise equal tables could give different texts, and with them different signatures.
        var reversed = new Hashtable();
        foreach (string key in new[] { "z", "m", "a", "q" })
        {
            reversed[key] = 1;
        }

        var forward = new Hashtable();
        foreach (string key in new[] { "a", "m", "q", "z" })
        {
            forward[key] = 1;
        }

        Assert.Equal(JSON.JsonEncode(forward), JSON.JsonEncode(reversed));
    }

    /// <summary>
    /// A float is widened to double first, which is why 0.1f shows 0.100000001490116. A char is
    /// written as a bare number character, without quotes.
    /// </summary>
    [Theory]
    [InlineData(1000, "1000")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.1f, "0.100000001490116")]
    [InlineData(1700000000123L, "1700000000123")]
    [InlineData(1e20, "1E+20")]
    [InlineData('7', "7")]
    public void NumbersAreWrittenWithFifteenSignificantDigits(object number, string expected)
    {
        Assert.Equal(expected, JSON.JsonEncode(number));
    }

    [Fact]
    public void StringsEscapeControlAndNonAsciiCharacters()
    {
        // The slash stays as it is, while 0x7f is escaped although it is ASCII.
        Assert.Equal("\"q\\\"b\\\\/\\b\\t\\n\\f\\r\\u0001\\u007f\"", JSON.JsonEncode("q\"b\\/\b\t\n\f\r\u0001\u007f"));
    }

    [Fact]
    public void ListsAndReferenceArraysAreWritten()
    {
        var list = new ArrayList { null, true, false, new Hashtable(), new object[] { "a", 2 } };
        Assert.Equal("[null, true, false, {}, [\"a\", 2]]", JSON.JsonEncode(list));
        Assert.Equal("[\"x\", \"y\"]", JSON.JsonEncode(new[] { "x", "y" }));
    }

    public enum Colour
    {
        Red,
    }

    /// <summary>
    /// An int array fails although string and object arrays are written. In the last entry the bad
    /// value sits two levels down and still makes the whole text null.
    /// </summary>
    public static TheoryData<object> Unwritable => new()
    {
        new[] { 1, 2 },
        new Dictionary<string, int> { ["a"] = 1 },
        Colour.Red,
        new List<string> { "a" },
        new Hashtable { ["a"] = new ArrayList { new object() } },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void UnsupportedValuesFailTheWholeText(object value)
    {
        Assert.Null(JSON.JsonEncode(value));
    }

    [Fact]
    public void ASelfContainingTableFailsInsteadOfOverflowingTheStack()
    {
        var table = new Hashtable();
        // The table has no end to descend to, so the encoder can only return null if it bounds its
        // depth.
        table["self"] = table;
        Assert.Null(JSON.JsonEncode(table));
    }

    [Fact]
    public void DecodedTextEncodesBackToTheSameText()
    {
        // The text is already in the encoder's own form, with sorted keys and a space after each
        // comma; other spacing would not survive the round trip.
        const string text = "{\"args\":{\"limit\":1000, \"sort_by\":\"new\"}, \"time\":1700000000000, \"uri\":null}";
        Assert.Equal(text, JSON.JsonEncode(JSON.JsonDecode(text)));
    }
}
