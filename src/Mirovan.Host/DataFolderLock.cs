namespace Mirovan.Host;

/// <summary>
/// Holds the data folder for one launch: the folder is created when missing and a lock file inside it
/// stays open without sharing while the program runs, so a second launch on the same folder is refused
/// instead of playing beside the first (where the last to save would win).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FILE_NAME = "mirovan.lock";

    private readonly FileStream m_file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        m_file = file;
    }

    /// <summary>The full path of the held folder.</summary>
    public string Folder { get; }

    /// <summary>
    /// Creates the folder when missing and locks it; null with <paramref name="error"/> (one line naming
    /// the folder and the reason) when the path is not a usable folder or another launch holds it.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error)
    {
        ArgumentNullException.ThrowIfNull(folder);
        error = null;
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"the data folder \"{folder}\" is not a valid path: {e.Message}";
            return null;
        }

        if (File.Exists(full))
        {
            error = $"the data folder \"{folder}\" is a file, not a folder";
            return null;
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the data folder \"{folder}\" cannot be created: {e.Message}";
            return null;
        }

        string lockPath = Path.Combine(full, FILE_NAME);
        try
        {
            var file = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                file.SetLength(0);
                using (var writer = new StreamWriter(file, leaveOpen: true))
                {
                    writer.WriteLine(Environment.ProcessId);
                }

                file.Flush(flushToDisk: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file.Dispose();
                error = $"the data folder \"{folder}\" cannot be written: {e.Message}";
                return null;
            }

            return new DataFolderLock(full, file);
        }
        catch (IOException) when (CanWriteBeside(lockPath))
        {
            error = $"the data folder \"{folder}\" is in use by another launch of the program; wait for it to end or choose another folder with --data";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the data folder \"{folder}\" cannot be written: {e.Message}";
            return null;
        }
    }

    public void Dispose() => m_file.Dispose();

    /// <summary>
    /// Whether a file can be made beside the lock file: when it can, a lock file that would not open is
    /// held by another launch (the platforms report that with different error codes).
    /// </summary>
    private static bool CanWriteBeside(string lockPath)
    {
        string probe = $"{lockPath}.{Environment.ProcessId}.probe";
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
