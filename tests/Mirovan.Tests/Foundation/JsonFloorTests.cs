/*
 * Checks that Utf8JsonTreeReader and Utf8JsonTreeWriter do the same work as the two codecs on each
 * measured document. Each document runs twice, with the server flag choosing JsonSerializer
 * (false) or JSON (true). Decode gives the codec's tree and insists on success, and AssertSameTree
 * walks two trees side by side, comparing types as well as values.
 */
using System.Collections;
using Mirovan.Bench.Foundation;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// The System.Text.Json floors the codecs are measured against build and write the very trees the codecs do, so
/// that the comparison is fair: the same tables, lists, texts and number types on each measured document.
/// </summary>
public class JsonFloorTests
{
    public static TheoryData<string, bool> DocumentsAndCodecs()
    {
        var cases = new TheoryData<string, bool>();
        foreach (string document in JsonDocuments.Names)
        {
            cases.Add(document, false);
            cases.Add(document, true);
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(DocumentsAndCodecs))]
    public void TheReaderFloorBuildsTheCodecsTree(string document, bool server)
    {
        string text = JsonDocuments.Text(document);

        // Only the server codec reads "2e3" as a real, so the floor takes that rule from the same
        // flag.
        AssertSameTree(Decode(text, server), Utf8JsonTreeReader.Read(text, exponentMakesReal: server), "$");
    }

    [Theory]
    [MemberData(nameof(DocumentsAndCodecs))]
    public void TheWriterFloorWritesTheCodecsTree(string document, bool server)
    {
        // The texts themselves are not compared: the codecs put a space after a comma and the
        // floor does not. Both outputs are decoded by the same codec and compared as trees
        // instead.
        object? tree = Decode(JsonDocuments.Text(document), server);
        string? codec = server ? JSON.JsonEncode(tree) : JsonSerializer.JsonEncode(tree, false);
        string floor = Utf8JsonTreeWriter.Write(tree, server);

        Assert.NotNull(codec);
        // Both read back alike (a whole real such as 20.0 comes back as an integer from either writer).
        AssertSameTree(Decode(codec, server), Decode(floor, server), "$");
    }

    [Fact]
    public void TheFloorsKeepTheCodecsNumberTyping()
    {
        // Sits on the typing edges: -2147483647 still fits an int, 99999999999 needs a long, and
        // the point makes 1.0 a float. "2.5e3" has a point too, so both codecs accept it.
        const string text = "[7, 1234567890, 99999999999, -2147483647, 1.5, 2.5e3, 1.0]";

        foreach (bool server in new[] { false, true })
        {
            AssertSameTree(Decode(text, server), Utf8JsonTreeReader.Read(text, server), "$");
        }

        // The long keeps all its digits in the SDK form but is rounded to 15 in the server form,
        // and 1e21 gains ".0" only for the SDK.
        var reals = new ArrayList { 0.1f, 1e21, 1234567890123456789L };
        Assert.Equal("[0.100000001490116,1.0E+21,1234567890123456789]", Utf8JsonTreeWriter.Write(reals, server: false));
        Assert.Equal("[0.100000001490116,1E+21,1.23456789012346E+18]", Utf8JsonTreeWriter.Write(reals, server: true));
    }

    private static object? Decode(string text, bool server)
    {
        bool success = true;
        object? tree = server ? JSON.JsonDecode(text, out success) : JsonSerializer.JsonDecode(text, ref success);
        // Without this check, two failed reads with the same failure value would pass as equal
        // trees.
        Assert.True(success);
        return tree;
    }

    /// <summary>
    /// Recursive; path names the current place, such as "$.a[0]", and serves only the failure
    /// messages.
    /// </summary>
    private static void AssertSameTree(object? expected, object? actual, string path)
    {
        switch (expected)
        {
            case Hashtable table:
                var other = Assert.IsType<Hashtable>(actual);
                Assert.True(table.Count == other.Count, path + ": " + table.Count + " members, not " + other.Count);
                foreach (DictionaryEntry entry in table)
                {
                    // Equal counts plus every expected key present mean equal key sets. The
                    // indexer gives null for a missing key, so without this check an expected null
                    // would match an absent member.
                    Assert.True(other.ContainsKey(entry.Key), path + ": no member " + entry.Key);
                    AssertSameTree(entry.Value, other[entry.Key], path + "." + entry.Key);
                }

                break;
            case ArrayList list:
                var items = Assert.IsType<ArrayList>(actual);
                Assert.True(list.Count == items.Count, path + ": " + list.Count + " items, not " + items.Count);
                for (int i = 0; i < list.Count; i++)
                {
                    AssertSameTree(list[i], items[i], path + "[" + i + "]");
                }

                break;
            case null:
                Assert.Null(actual);
                break;
            default:
                // The types must match too: an int 7 and a long 7 are a mismatch here.
                Assert.True(actual != null && expected.GetType() == actual.GetType() && expected.Equals(actual), path + ": " + expected + " (" + expected.GetType().Name + ") read as " + actual + " (" + actual?.GetType().Name + ")");
                break;
        }
    }
}
