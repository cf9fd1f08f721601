using System.IO.Compression;
using System.Text;

namespace VLCore.Utils;

/// <summary>Text packed as Base64 of a gzip stream of its UTF-8 bytes.</summary>
public static class Compression
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string CompressStringGZip(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] bytes = s_utf8.GetBytes(text);
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(bytes, 0, bytes.Length);
        }

        return Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>
    /// The reverse of <see cref="CompressStringGZip"/>; a leading byte-order mark is dropped.
    /// Throws <see cref="FormatException"/> for text that is not Base64 and
    /// <see cref="InvalidDataException"/> for bytes that are not a gzip stream.
    /// </summary>
    public static string DecompressStringGZip(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] packed = Convert.FromBase64String(text);
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, s_utf8, detectEncodingFromByteOrderMarks: false);
        string unpacked = reader.ReadToEnd();
        return unpacked.Length > 0 && unpacked[0] == '\uFEFF' ? unpacked[1..] : unpacked;
    }
}
