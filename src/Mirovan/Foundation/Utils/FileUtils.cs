using System.Text;
using Mirovan.Engine.Device;

namespace VLCore.Utils;

/// <summary>Plain UTF-8 text files.</summary>
public static class FileUtils
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The file's text; when there is no file at the path, the path plus ".txt"; null when neither can be read.</summary>
    public static string? ReadTextFile(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                return File.ReadAllText(path, s_utf8);
            }

            string withExtension = path + ".txt";
            return File.Exists(withExtension) ? File.ReadAllText(withExtension, s_utf8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Creates or overwrites the file with the text as UTF-8 without a byte-order mark; failures reach the caller.</summary>
    public static void WriteTextFile(string path, string text) => File.WriteAllText(path, text, s_utf8);

    /// <summary>
    /// Creates or replaces the file with the bytes through a temporary file beside it, created anew whatever stood
    /// at its name, and a rename, so a failed write never leaves a half-written file; failures reach the caller.
    /// </summary>
    public static void WriteBytesThroughTemporaryFile(string path, ReadOnlySpan<byte> bytes) => StoredFiles.Replace(path, bytes);
}
