/*
 * Holds two files' bytes in memory so that a test can put the disk back to an earlier moment. A
 * file that was missing then is kept as null, and Restore deletes whatever has since appeared at
 * its path.
 */
namespace Mirovan.Tests.Economy;

/// <summary>The preferences file and its previous generation as they stood on disk at one moment.</summary>
internal sealed class PreferencesImage
{
    private readonly byte[]? m_current;
    private readonly byte[]? m_previous;

    private PreferencesImage(byte[]? current, byte[]? previous)
    {
        m_current = current;
        m_previous = previous;
    }

    public static PreferencesImage Take(string current, string previous) =>
        new(File.Exists(current) ? File.ReadAllBytes(current) : null, File.Exists(previous) ? File.ReadAllBytes(previous) : null);

    public void Restore(string current, string previous)
    {
        Put(current, m_current);
        Put(previous, m_previous);
    }

    /// <summary>
    /// Null and an empty array differ: null removes the file, while an empty array writes a file of
    /// zero length.
    /// </summary>
    private static void Put(string path, byte[]? bytes)
    {
        if (bytes == null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllBytes(path, bytes);
        }
    }
}
