using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Mirovan.Bench.Foundation;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// The writers' output on the measured documents, byte for byte as it was recorded before the codecs were tuned
/// for speed (pinned by the SHA-256 of its UTF-8 bytes and its length): the server signs what it writes, and the
/// SDK's stored files are compared as text. The SDK's compact form writes a table in its own order, which follows the
/// process's randomised text hashing, so the trees are first copied into tables that hash their keys the same in
/// every process, filled in the ordinal order of their keys.
/// </summary>
public class JsonRecordedOutputTests
{
    public static TheoryData<string, string, int, string> Recorded => new()
    {
        { JsonDocuments.Settings, "sdk", 6245, "fafe1f2b20bfb6d328294753b80a5549009bfffb90ea21ba7ade800dd95f5c22" },
        { JsonDocuments.Settings, "sdk-readable", 8397, "c4c1a04c7315af9c1c73e00f0deb5c91d9c6b786b4aa5215548430d435415907" },
        { JsonDocuments.Settings, "server", 6245, "1eeca611114b6bffce357652dc67350a61df14c8a36a47382c4d812910bd56f7" },
        { JsonDocuments.Levels, "sdk", 2134, "7bd977e3a27e5dedac11f3ed408492368a6db496c7599481832ac71262118ae5" },
        { JsonDocuments.Levels, "sdk-readable", 2134, "7bd977e3a27e5dedac11f3ed408492368a6db496c7599481832ac71262118ae5" },
        { JsonDocuments.Levels, "server", 2134, "339548324d54c3b076c9188ff1b615d721aea44ae15dda2178d5de475bb9ea90" },
        { JsonDocuments.OneMegabyte, "sdk", 1029730, "6b5b9ccd580b88a8657731c1265bf83d06eae92d3332bb43cb831a31edd50d1b" },
        { JsonDocuments.OneMegabyte, "sdk-readable", 1219976, "b9b2d03bd172c692a0fc581671766f5ee3d3e818d957d3e0d562d6805b7047bd" },
        { JsonDocuments.OneMegabyte, "server", 1029730, "68b24a2dd33e3276b6fff5f13a95afa076054777c091fc7e4d5248befc6ba131" },
    };

    [Theory]
    [MemberData(nameof(Recorded))]
    public void TheWritersGiveTheRecordedText(string document, string writer, int length, string sha256)
    {
        string text = JsonDocuments.Text(document);
        string? written = writer switch
        {
            "sdk" => JsonSerializer.JsonEncode(Fixed(JsonSerializer.JsonDecode(text)), false),
            "sdk-readable" => JsonSerializer.JsonEncode(Fixed(JsonSerializer.JsonDecode(text)), true),
            _ => JSON.JsonEncode(Fixed(JSON.JsonDecode(text))),
        };

        Assert.NotNull(written);
        Assert.Equal((length, sha256), (written.Length, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(written)))));
    }

    /// <summary>The tree with every table made again over <see cref="FixedHash"/>, its keys added in ordinal order.</summary>
    private static object? Fixed(object? value)
    {
        switch (value)
        {
            case Hashtable table:
                var copy = new Hashtable(FixedHash.s_instance);
                foreach (string key in table.Keys.Cast<string>().Order(StringComparer.Ordinal))
                {
                    copy[key] = Fixed(table[key]);
                }

                return copy;
            case ArrayList list:
                return new ArrayList(list.Cast<object?>().Select(Fixed).ToList());
            default:
                return value;
        }
    }

    /// <summary>Ordinal equality with a hash that is the same in every process (FNV-1a over the characters).</summary>
    private sealed class FixedHash : IEqualityComparer
    {
        public static readonly FixedHash s_instance = new();

        public new bool Equals(object? x, object? y) => string.Equals((string?)x, (string?)y, StringComparison.Ordinal);

        public int GetHashCode(object obj)
        {
            uint hash = 2166136261;
            foreach (char c in (string)obj)
            {
                hash = (hash ^ c) * 16777619;
            }

            return (int)hash;
        }
    }
}
