/*
 * Pins the SDK codec alone: how JsonDecode types numbers, tolerates loose commas, fails and limits
 * nesting, and how JsonEncode forms or refuses values. Decoding comes first, then the compact and
 * readable written forms, then round trips through both. Apart from the nesting theory, tests that
 * pass a success flag preset it to the opposite of the outcome they expect, so an untouched flag
 * makes them fail.
 */
using System.Collections;
using System.Collections.Specialized;
using System.Globalization;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

public class JsonSerializerTests
{
    /// <summary>
    /// Size and length both count. 2147483647 is an int and 2147483648 a long, while "000000000001"
    /// is a long because of its twelve characters. -2147483648 comes back as a long although an int
    /// could hold it.
    /// </summary>
    [Theory]
    [InlineData("0", typeof(int), 0L)]
    [InlineData("123456789", typeof(int), 123456789L)]
    [InlineData("-12345678", typeof(int), -12345678L)]
    [InlineData("1234567890", typeof(int), 1234567890L)]
    [InlineData("2147483647", typeof(int), 2147483647L)]
    [InlineData("-2147483647", typeof(int), -2147483647L)]
    [InlineData("2147483648", typeof(long), 2147483648L)]
    [InlineData("-2147483648", typeof(long), -2147483648L)]
    [InlineData("99999999999", typeof(long), 99999999999L)]
    [InlineData("100000000000", typeof(long), 100000000000L)]
    [InlineData("000000000001", typeof(long), 1L)]
    [InlineData("-9223372036854775808", typeof(long), long.MinValue)]
    public void IntegerTextsDecodeByTheirLength(string text, Type type, long value)
    {
        bool success = false;
        object? decoded = JsonSerializer.JsonDecode(text, ref success);

        Assert.True(success);
        Assert.IsType(type, decoded);
        Assert.Equal(value, Convert.ToInt64(decoded, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The point is what makes a text a real, and with it an exponent is accepted too.
    /// 0.100000001490116 is the form the writer gives 0.1f, and it reads back as exactly that
    /// float.
    /// </summary>
    [Theory]
    [InlineData("1.0", 1.0f)]
    [InlineData("-0.5", -0.5f)]
    [InlineData("1.5e3", 1500f)]
    [InlineData("0.100000001490116", 0.1f)]
    [InlineData("1.0E+20", 1e20f)]
    public void TextsWithAPointDecodeAsSingle(string text, float value)
    {
        bool success = false;
        object? decoded = JsonSerializer.JsonDecode(text, ref success);

        Assert.True(success);
        Assert.Equal(value, Assert.IsType<float>(decoded));
    }

    /// <summary>
    /// An exponent without a point fails, as do a bare minus, an inner minus and twenty digits that
    /// exceed a long. At the top level the result is an int 0 and not null, so only the flag tells
    /// a failure from a real zero.
    /// </summary>
    [Theory]
    [InlineData("1e5")]
    [InlineData("1E+20")]
    [InlineData("-")]
    [InlineData("12345678901234567890")]
    [InlineData("1-2")]
    public void NumbersThatDoNotReadFailAndGiveZero(string text)
    {
        bool success = true;
        object? decoded = JsonSerializer.JsonDecode(text, ref success);

        Assert.False(success);
        Assert.Equal(0, decoded);
    }

    [Fact]
    public void NumbersReadTheSameUnderACommaDecimalCulture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma as its decimal sign, so a codec that followed the current
            // culture would misread "1.5" or write "1,5".
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(1.5f, JsonSerializer.JsonDecode("1.5"));
            Assert.Equal("[1.5, 0.100000001490116, -3]", JsonSerializer.JsonEncode(new ArrayList { 1.5f, 0.1f, -3 }, false));
        }
        finally
        {
            // Restored even when an assertion throws, so that the culture does not reach other
            // tests.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ObjectsAndArraysDecodeToTablesAndLists()
    {
        var table = Assert.IsType<Hashtable>(JsonSerializer.JsonDecode(
            "{ \"a\" : [1, \"x\", true, false, null, {}], \"b\":{\"c\":-2}, \"a2\":3.25 }"));

        var list = Assert.IsType<ArrayList>(table["a"]);
        // The five plain items are compared as a block; the sixth is an empty table and is checked
        // by type below.
        Assert.Equal(new object?[] { 1, "x", true, false, null }, list.GetRange(0, 5).ToArray());
        Assert.Empty(Assert.IsType<Hashtable>(list[5]));
        Assert.Equal(-2, Assert.IsType<Hashtable>(table["b"])["c"]);
        Assert.Equal(3.25f, table["a2"]);
    }

    /// <summary>
    /// A comma works as an optional separator: it may lead, repeat, trail or be missing, and no
    /// null items arise from the gaps. Text after the first complete value is ignored.
    /// </summary>
    [Theory]
    [InlineData("[1,,2,]")]
    [InlineData("[,1 2]")]
    [InlineData("[1,2] trailing text")]
    public void ArraysTolerateMissingAndRepeatedCommas(string text)
    {
        Assert.Equal(new object[] { 1, 2 }, Assert.IsType<ArrayList>(JsonSerializer.JsonDecode(text)).ToArray());
    }

    [Fact]
    public void ObjectsTolerateMissingCommasAndKeepTheLastOfTwoEqualKeys()
    {
        // The commas are missing, doubled and trailing in turn; "a" is given twice, so three pairs
        // leave two members.
        var table = Assert.IsType<Hashtable>(JsonSerializer.JsonDecode("{\"a\":1 \"b\":2,, \"a\":3,}"));

        Assert.Equal(2, table.Count);
        Assert.Equal(3, table["a"]);
        Assert.Equal(2, table["b"]);
    }

    /// <summary>
    /// A fault at any depth discards the whole result: "[1, 1e5]" gives null, neither a partial
    /// list nor the 0 that a lone bad number gives. A colon and a text key are required even though
    /// commas are not, and a high surrogate must be followed by a low one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\"}")]
    [InlineData("{\"a\":}")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{1:2}")]
    [InlineData("[1, }")]
    [InlineData("[1, :]")]
    [InlineData("[tru]")]
    [InlineData("[1, 1e5]")]
    [InlineData("{\"a\":[1, {\"b\":\"open}]}")]
    [InlineData("\"unterminated")]
    [InlineData("\"\\u12\"")]
    [InlineData("\"\\u12G4\"")]
    [InlineData("\"\\ud83d\\u0041\"")]
    [InlineData("\"\\ud83d\"")]
    [InlineData("\"ends in a backslash\\")]
    [InlineData("nul")]
    [InlineData("fals")]
    [InlineData("'text'")]
    public void BrokenTextFailsAndGivesNull(string text)
    {
        bool success = true;

        Assert.Null(JsonSerializer.JsonDecode(text, ref success));
        Assert.False(success);
    }

    [Fact]
    public void NullTextGivesNullWithSuccess()
    {
        bool success = false;

        // Null counts as a successful read of nothing, unlike an empty text, which fails. The cast
        // picks the text overload over the one that takes bytes.
        Assert.Null(JsonSerializer.JsonDecode((string?)null, ref success));
        Assert.True(success);
    }

    /// <summary>
    /// An unknown escape is dropped whole, backslash and letter, so "a\qb" reads as "ab". Hex
    /// digits may be in either case.
    /// </summary>
    [Theory]
    [InlineData("\"a\\\"b\\\\c\\/d\"", "a\"b\\c/d")]
    [InlineData("\"\\b\\f\\n\\r\\t\"", "\b\f\n\r\t")]
    [InlineData("\"\\u00e9\\u00E9\"", "éé")]
    [InlineData("\"\\ud83d\\ude00\"", "😀")]
    [InlineData("\"a\\qb\"", "ab")]
    public void StringEscapesDecode(string text, string expected)
    {
        Assert.Equal(expected, JsonSerializer.JsonDecode(text));
    }

    [Fact]
    public void ALoneLowSurrogateIsKept()
    {
        // Only a high half demands a partner; a low half on its own passes through as it is.
        Assert.Equal("\udc00", JsonSerializer.JsonDecode("\"\\udc00\""));
    }

    [Fact]
    public void BytesAreReadAsAscii()
    {
        // 0xC3 0xA9 is "é" in UTF-8, but each byte is converted by itself and, being outside
        // ASCII, becomes its own question mark.
        Assert.Equal("a??b", JsonSerializer.JsonDecode(new byte[] { (byte)'"', (byte)'a', 0xC3, 0xA9, (byte)'b', (byte)'"' }));
    }

    /// <summary>
    /// 512 levels are the deepest that read; one more fails the decode.
    /// </summary>
    [Theory]
    [InlineData(513, false)]
    [InlineData(512, true)]
    public void NestingIsLimitedWithoutOverflowingTheStack(int depth, bool reads)
    {
        string text = new string('[', depth) + new string(']', depth);
        bool success = true;

        object? decoded = JsonSerializer.JsonDecode(text, ref success);

        Assert.Equal(reads, success);
        Assert.Equal(reads, decoded != null);
    }

    [Fact]
    public void VeryDeepInputFailsInsteadOfCrashing()
    {
        bool success = true;

        // The limit must stop the descent long before 200,000 levels, since a stack overflow
        // cannot be caught in .NET and would end the whole test run.
        Assert.Null(JsonSerializer.JsonDecode(string.Concat(Enumerable.Repeat("{\"a\":", 200_000)), ref success));
        Assert.False(success);
    }

    /// <summary>
    /// Reals get at most 15 significant digits, and a float is widened first, so 1.1f shows as
    /// 1.10000002384186. An exponent form gains ".0" where it has no point, because the reader
    /// would reject "1E+20". A long keeps all its digits, while ulong.MaxValue is written as a
    /// rounded real. The same amount can differ by type: 1e15 as a double gives "1.0E+15", as a
    /// long sixteen digits. NaN and the infinities become null.
    /// </summary>
    public static TheoryData<object?, string> WrittenValues => new()
    {
        { null, "null" },
        { true, "true" },
        { 3, "3" },
        { -7L, "-7" },
        { (byte)200, "200" },
        { 0.5, "0.5" },
        { 1.5f, "1.5" },
        { 0.1f, "0.100000001490116" },
        { 1.1f, "1.10000002384186" },
        { 1.0 / 3.0, "0.333333333333333" },
        { 12.5m, "12.5" },
        { 999_999_999_999_999L, "999999999999999" },
        { 1e20, "1.0E+20" },
        { 1e-5, "1.0E-05" },
        { 1.5e20, "1.5E+20" },
        { 1e15, "1.0E+15" },
        { 1_000_000_000_000_000L, "1000000000000000" },
        { long.MaxValue, "9223372036854775807" },
        { long.MinValue, "-9223372036854775808" },
        { ulong.MaxValue, "1.84467440737096E+19" },
        { double.NaN, "null" },
        { float.PositiveInfinity, "null" },
        { double.NegativeInfinity, "null" },
        { "plain/text", "\"plain/text\"" },
        { "q\"b\\", "\"q\\\"b\\\\\"" },
        { "\b\f\n\r\t", "\"\\b\\f\\n\\r\\t\"" },
        { "\u0001\u001f\u007f", "\"\\u0001\\u001f\\u007f\"" },
        { "é", "\"\\u00e9\"" },
        { "😀", "\"\\ud83d\\ude00\"" },
        { "\uABCD", "\"\\uabcd\"" },
        { new ArrayList { 1, "a", null, new object[] { 2.5 } }, "[1, \"a\", null, [2.5]]" },
        { new List<int> { 1, 2 }, "[1, 2]" },
        { new Hashtable(), "{}" },
    };

    [Theory]
    [MemberData(nameof(WrittenValues))]
    public void ValuesAreWrittenCompactly(object? value, string expected)
    {
        Assert.Equal(expected, JsonSerializer.JsonEncode(value, false));
    }

    [Fact]
    public void TablesSeparatePairsWithACommaAndASpace()
    {
        // An ordered dictionary fixes the order of the pairs; a Hashtable of text keys could list
        // them differently in each process.
        var table = new OrderedDictionary { ["a"] = 1, ["b"] = "é" };

        Assert.Equal("{\"a\":1, \"b\":\"\\u00e9\"}", JsonSerializer.JsonEncode(table, false));
    }

    [Fact]
    public void TheReadableFormSortsKeysAndIndentsTablesButNotLists()
    {
        // "b" is added first to show the sorting. Each table level indents by three spaces, but a
        // table inside a list falls back to the compact form, without the space after its colon.
        var table = new Hashtable { ["b"] = new Hashtable { ["x"] = 1 }, ["a"] = new ArrayList { new Hashtable { ["y"] = 2 } } };

        Assert.Equal(
            "{\n   \"a\": [{\"y\":2}],\n   \"b\": {\n      \"x\": 1\n   }\n}",
            JsonSerializer.JsonEncode(table, true));
    }

    /// <summary>
    /// One bad value fails the whole encode, however deep it sits, so no partial text is returned.
    /// An int[] is refused although List&amp;lt;int&amp;gt; and object[] are written, and a table
    /// needs text keys.
    /// </summary>
    public static TheoryData<object> UnwritableValues => new()
    {
        DayOfWeek.Monday,
        'c',
        new int[] { 1, 2 },
        new Hashtable { [1] = "key is not text" },
        new ArrayList { new object() },
        new Hashtable { ["a"] = new ArrayList { DayOfWeek.Friday } },
    };

    [Theory]
    [MemberData(nameof(UnwritableValues))]
    public void ValuesThatCannotBeWrittenFailTheEncode(object value)
    {
        Assert.Null(JsonSerializer.JsonEncode(value, false));
    }

    [Fact]
    public void ASelfContainingTableFailsTheEncodeInsteadOfCrashing()
    {
        var table = new Hashtable();
        // The descent would never end by itself, so the writer has to give up and return null.
        table["self"] = table;

        Assert.Null(JsonSerializer.JsonEncode(table, false));
    }

    /// <summary>
    /// Extremes of the number types, along with values that take an exponent; the written text must
    /// stay within what the reader accepts.
    /// </summary>
    public static TheoryData<object> RoundTripValues => new()
    {
        1e20, 1e-7f, -2.5e-30, 1e15, long.MaxValue, long.MinValue, 10_000_000_000L, ulong.MaxValue,
        double.MaxValue, float.MinValue, int.MinValue, 0.0, -0.0,
    };

    [Theory]
    [MemberData(nameof(RoundTripValues))]
    public void EverythingWrittenReadsBack(object value)
    {
        string text = JsonSerializer.JsonEncode(new ArrayList { value }, false)!;
        bool success = false;

        var list = Assert.IsType<ArrayList>(JsonSerializer.JsonDecode(text, ref success));

        Assert.True(success, text);
        // Only integers are compared by value. Reals are rounded to 15 digits and read back in
        // single precision or as an integer, so for them a successful read is all that is asked.
        if (value is long or int)
        {
            Assert.Equal(Convert.ToInt64(value, CultureInfo.InvariantCulture), Convert.ToInt64(list[0], CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void TextRoundTripsThroughEveryUnit()
    {
        // Mixes short escapes, a slash, NUL, U+007F, accented letters, a surrogate pair and
        // U+FFFF, so that each way of writing a character has to be undone by the reader.
        string text = "a\"\\/\b\f\n\r\t\u0000\u007f é ü 😀 \uffff";

        Assert.Equal(text, JsonSerializer.JsonDecode(JsonSerializer.JsonEncode(text, false)));
    }
}
