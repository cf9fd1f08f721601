/*
 * Runs the same input through the SDK codec (JsonSerializer) and the server codec (JSON) and
 * compares each with its own expected column. Decodes and Encodes hold the rows; Describe turns a
 * decoded value and its success flag into one short text, so type, value and failure are checked
 * together. The remaining tests cover what both codecs must agree on: repeated keys, nested tables
 * and lists, and a clean start after a failed read.
 */
using System.Collections;
using System.Globalization;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// The SDK's and the server's JSON codecs share one reader and one writer core; this table pins where they
/// differ (number typing, failure values, surrogates, nesting, number and value forms) and where they agree,
/// each row run through both.
/// </summary>
public class JsonCodecDifferencesTests
{
    /// <summary>
    /// Lies between the two nesting limits: the SDK reads it as a list holding one item, while the
    /// server fails.
    /// </summary>
    private static readonly string s_deep300 = new string('[', 300) + new string(']', 300);
    /// <summary>
    /// Forty characters that need no escape, so a writer must return them unchanged between quotes.
    /// </summary>
    private static readonly string s_plain40 = "The quick brown fox: 0123456789 {a} [b]!";
    /// <summary>
    /// The expected JSON for the control characters, "~", the plain run and U+2028. "~" stays as it
    /// is while U+007F right after it is escaped. Static fields initialise in text order, so this
    /// one must stay below s_plain40.
    /// </summary>
    private static readonly string s_escaped = "\"\\b\\f\\n\\r\\u007f~ " + s_plain40 + "\\u2028\"";

    /// <summary>
    /// Columns are the text, the SDK's result and the server's. Length plays a part in integer
    /// typing: "1234567890" is an int, but the twelve characters of "000000000001" give a long of
    /// 1. Without a point the SDK does not accept an exponent, so "2e3" fails with 0 where the
    /// server reads 2000. After a high surrogate the SDK takes "xxde00" as the low half, while the
    /// server fails; the server also rejects a lone low half.
    /// </summary>
    public static TheoryData<string, string, string> Decodes => new()
    {
        { "7", "int 7", "int 7" },
        { "-123456789", "int -123456789", "int -123456789" },
        { "1234567890", "int 1234567890", "int 1234567890" },
        { "99999999999", "long 99999999999", "long 99999999999" },
        { "000000000001", "long 1", "long 1" },
        { "1.5", "float 1.5", "float 1.5" },
        { "2e3", "fail int 0", "float 2000" },
        { "1.2.3", "fail int 0", "fail float 0" },
        { "12345678901234567890", "fail int 0", "fail long 0" },
        { "1-2", "fail int 0", "fail int 0" },
        { "\"caf\\u00e9\\n\\/\\q\"", "text café\n/", "text café\n/" },
        { "\"\\ud83d\\ude00\"", "text <d83d><de00>", "text <d83d><de00>" },
        { "\"\\udc00\"", "text <dc00>", "fail null" },
        { "\"\\ud83dxxde00\"", "text <d83d><de00>", "fail null" },
        { "\"\\ud83d\\u0041\"", "fail null", "fail null" },
        { "[1,,2,]", "list 2", "list 2" },
        { "{\"a\" 1}", "fail null", "fail null" },
        { "{\"k\": tru}", "fail null", "fail null" },
        { s_deep300, "list 1", "fail null" },
    };

    /// <summary>
    /// A null in an expected column means that the codec refuses the value. The server writes a
    /// long of more than 15 digits as a rounded real, so 1234567890123456789 becomes
    /// 1.23456789012346E+18, while the SDK keeps its digits. The SDK writes 1e21 as "1.0E+21"
    /// because its own reader needs the point to accept an exponent. The two also part on NaN, on
    /// List&amp;lt;object&amp;gt; and on a char.
    /// </summary>
    public static TheoryData<object?, string?, string?> Encodes => new()
    {
        { null, "null", "null" },
        { 42, "42", "42" },
        { 1234567890123456789L, "1234567890123456789", "1.23456789012346E+18" },
        { 999999999999999L, "999999999999999", "999999999999999" },
        { 0.1f, "0.100000001490116", "0.100000001490116" },
        { 1e21, "1.0E+21", "1E+21" },
        { double.NaN, "null", "NaN" },
        { true, "true", "true" },
        { "é\u0001\"\\\t", "\"\\u00e9\\u0001\\\"\\\\\\t\"", "\"\\u00e9\\u0001\\\"\\\\\\t\"" },
        { "\b\f\n\r\u007f~ " + s_plain40 + "\u2028", s_escaped, s_escaped },
        { s_plain40, "\"" + s_plain40 + "\"", "\"" + s_plain40 + "\"" },
        { 1e-7, "1.0E-07", "1E-07" },
        { 1.5e-7f, "1.50000005305628E-07", "1.50000005305628E-07" },
        { -2.5e300, "-2.5E+300", "-2.5E+300" },
        { long.MinValue, "-9223372036854775808", "-9.22337203685478E+18" },
        { new ArrayList { 1, "a", null }, "[1, \"a\", null]", "[1, \"a\", null]" },
        { new Hashtable { ["k"] = new ArrayList { 2.5f } }, "{\"k\":[2.5]}", "{\"k\":[2.5]}" },
        { new List<object> { 1 }, "[1]", null },
        { new object[] { 1 }, "[1]", "[1]" },
        { '5', null, "5" },
        { new[] { 1 }, null, null },
    };

    [Theory]
    [MemberData(nameof(Decodes))]
    public void BothReadersTypeTextByTheirOwnRules(string text, string sdk, string server)
    {
        bool sdkSuccess = false;
        object? sdkValue = JsonSerializer.JsonDecode(text, ref sdkSuccess);
        object? serverValue = JSON.JsonDecode(text, out bool serverSuccess);

        // Value and flag are compared as one text, so "fail int 0" and "fail null" count as
        // different failures.
        Assert.Equal(sdk, Describe(sdkValue, sdkSuccess));
        Assert.Equal(server, Describe(serverValue, serverSuccess));
    }

    [Theory]
    [MemberData(nameof(Encodes))]
    public void BothWritersFormValuesByTheirOwnRules(object? value, string? sdk, string? server)
    {
        Assert.Equal(sdk, JsonSerializer.JsonEncode(value, false));
        Assert.Equal(server, JSON.JsonEncode(value));
    }

    [Fact]
    public void RepeatedKeysAndTextsReadAsEqualValuesAcrossDecodes()
    {
        const string text = "[{\"name\": \"a\", \"kind\": \"level\"}, {\"name\": \"b\", \"kind\": \"level\"}]";
        // The server codec decodes the text twice, so that anything it keeps from the first read
        // is put to use in the second.
        foreach (object? decoded in new[] { JsonSerializer.JsonDecode(text), JSON.JsonDecode(text), JSON.JsonDecode(text) })
        {
            var list = Assert.IsType<ArrayList>(decoded);
            Assert.Equal(["a", "b"], list.Cast<Hashtable>().Select(t => (string)t["name"]!));
            Assert.All(list.Cast<Hashtable>(), t => Assert.Equal("level", t["kind"]));
        }
    }

    [Fact]
    public void TablesKeepTheirOwnMembersThroughNestingAndRepeatedKeys()
    {
        // "dup" stands at both ends with 300 members between them, and "first" nests tables and
        // lists, empty ones included. Members put into the wrong container would change a count or
        // a value below.
        var text = new System.Text.StringBuilder("{\"first\": [1, {\"inner\": [2, 3], \"k\": 4}, [], {}], \"dup\": 1");
        for (int i = 0; i < 300; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $", \"m{i}\": [{i}, {{\"n\": {i}}}]");
        }

        text.Append(", \"dup\": 2}");
        foreach (object? decoded in new[] { JsonSerializer.JsonDecode(text.ToString()), JSON.JsonDecode(text.ToString()) })
        {
            var table = Assert.IsType<Hashtable>(decoded);
            // 302 is "first", "dup" and m0 to m299; the repeated "dup" adds no member, and its
            // last value, 2, wins.
            Assert.Equal(302, table.Count);
            Assert.Equal(2, table["dup"]);
            var first = Assert.IsType<ArrayList>(table["first"]);
            Assert.Equal(4, first.Count);
            var inner = Assert.IsType<Hashtable>(first[1]);
            Assert.Equal(new ArrayList { 2, 3 }, inner["inner"]);
            Assert.Equal(4, inner["k"]);
            Assert.Empty(Assert.IsType<ArrayList>(first[2]));
            Assert.Empty(Assert.IsType<Hashtable>(first[3]));
            var last = Assert.IsType<ArrayList>(table["m299"]);
            Assert.Equal(299, last[0]);
            Assert.Equal(299, Assert.IsType<Hashtable>(last[1])["n"]);
        }
    }

    [Theory]
    [InlineData("[1, {\"a\": [2, {\"b\": 3")]
    [InlineData("{\"a\": [1, 2, 3], \"b\": {\"c\": tru}}")]
    public void AFailedReadLeavesNothingForTheNextRead(string broken)
    {
        // Starts as true, so the false checked below must have been set by the decode.
        bool sdkSuccess = true;
        Assert.Null(JsonSerializer.JsonDecode(broken, ref sdkSuccess));
        Assert.False(sdkSuccess);
        Assert.Null(JSON.JsonDecode(broken, out bool serverSuccess));
        Assert.False(serverSuccess);

        // The broken texts stop after some values have already been read. If those lingered, the
        // lists or tables of this good text would hold extra members, which the exact counts would
        // reveal.
        foreach (object? decoded in new[] { JsonSerializer.JsonDecode("[{\"x\": 5}, 6]"), JSON.JsonDecode("[{\"x\": 5}, 6]") })
        {
            var list = Assert.IsType<ArrayList>(decoded);
            Assert.Equal(2, list.Count);
            Assert.Equal(5, Assert.IsType<Hashtable>(list[0])["x"]);
            Assert.Single(Assert.IsType<Hashtable>(list[0]));
            Assert.Equal(6, list[1]);
        }
    }

    /// <summary>The kind and value read; surrogate halves are shown by their code so that the table holds no lone half.</summary>
    private static string Describe(object? value, bool success)
    {
        // Values of other kinds, such as booleans, show only their type name, so a row cannot pin
        // their value.
        string shown = value switch
        {
            null => "null",
            int i => "int " + i.ToString(CultureInfo.InvariantCulture),
            long l => "long " + l.ToString(CultureInfo.InvariantCulture),
            float f => "float " + f.ToString(CultureInfo.InvariantCulture),
            string s => "text " + string.Concat(s.Select(c => char.IsSurrogate(c) ? $"<{(int)c:x4}>" : c.ToString())),
            ArrayList list => "list " + list.Count.ToString(CultureInfo.InvariantCulture),
            Hashtable table => "table " + table.Count.ToString(CultureInfo.InvariantCulture),
            _ => value.GetType().Name,
        };

        // The value stays visible after "fail", because the codecs give 0 for some failures and
        // null for others.
        return success ? shown : "fail " + shown;
    }
}
