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
    /// <see cref="InvalidDataException"/> for bytes that are not a gzip stream or that inflate to
    /// more than <paramref name="maxBytes"/> bytes (inflation stops there).
    /// </summary>
    public static string DecompressStringGZip(string text, int maxBytes = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        byte[] packed = Convert.FromBase64String(text);
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var unpacked = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (unpacked.Length + read > maxBytes)
            {
                throw new InvalidDataException("The packed text inflates to more than " + maxBytes + " bytes");
            }

            unpacked.Write(chunk, 0, read);
        }

        string result = s_utf8.GetString(unpacked.GetBuffer(), 0, (int)unpacked.Length);
        return result.Length > 0 && result[0] == '\uFEFF' ? result[1..] : result;
    }
}
