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
    /// the folder and the reason) when the path is not a usable folder, something other than a file stands
    /// where the lock file belongs, or another launch holds it.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? error)
    {
        ArgumentNullException.ThrowIfNull(folder);
        error = null;

        // The name as every refusal quotes it, so that no character in it acts on the terminal.
        string shown = CommandLineReader.Escaped(folder);
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"the data folder \"{shown}\" is not a valid path: {CommandLineReader.Escaped(e.Message)}";
            return null;
        }

        if (File.Exists(full))
        {
            error = $"the data folder \"{shown}\" is a file, not a folder";
            return null;
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the data folder \"{shown}\" cannot be created: {CommandLineReader.Escaped(e.Message)}";
            return null;
        }

        string lockPath = Path.Combine(full, FILE_NAME);
        if (IsLink(lockPath))
        {
            error = LinkRefusal(shown);
            return null;
        }

        if (Directory.Exists(lockPath))
        {
            error = NotAFileRefusal(shown, "a directory");
            return null;
        }

        FileStream file;
        try
        {
            file = Open(lockPath);
        }
        catch (IOException) when (IsLink(lockPath))
        {
            error = LinkRefusal(shown);
            return null;
        }
        catch (IOException) when (Directory.Exists(lockPath))
        {
            error = NotAFileRefusal(shown, "a directory");
            return null;
        }
        catch (IOException) when (CanWriteBeside(lockPath))
        {
            error = $"the data folder \"{shown}\" is in use by another launch of the program; wait for it to end or choose another folder with --data";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the data folder \"{shown}\" cannot be written: {CommandLineReader.Escaped(e.Message)}";
            return null;
        }

        // A link put in place between the check above and the open would have been followed by the open
        // of an existing file, so look again before anything is written through the handle.
        if (IsLink(lockPath))
        {
            file.Dispose();
            error = LinkRefusal(shown);
            return null;
        }

        // A pipe or a device opens as a stream that cannot be cut back to its start, and locks nothing.
        if (!file.CanSeek)
        {
            file.Dispose();
            error = NotAFileRefusal(shown, "a pipe or device");
            return null;
        }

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
            error = $"the data folder \"{shown}\" cannot be written: {CommandLineReader.Escaped(e.Message)}";
            return null;
        }

        return new DataFolderLock(full, file);
    }

    public void Dispose() => m_file.Dispose();

    /// <summary>
    /// Opens the lock file without sharing. A new file is made exclusively, which never follows a link
    /// (a link of any kind, even one to nowhere, counts as existing); only when a file is there already is
    /// it opened as it stands, and the caller has made sure that it is not a link.
    /// </summary>
    private static FileStream Open(string lockPath)
    {
        try
        {
            return new FileStream(lockPath, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(lockPath) && !IsLink(lockPath))
        {
            return new FileStream(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
    }

    /// <summary>Whether <paramref name="path"/> is a symbolic link (or a junction), wherever it points.</summary>
    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string LinkRefusal(string folder) =>
        $"the data folder \"{folder}\" holds a link named {FILE_NAME}; the program does not write through it, remove the link";

    /// <summary>
    /// The refusal of a folder where something other than a file stands under the lock file's name: no launch
    /// holds it, and none can lock it.
    /// </summary>
    private static string NotAFileRefusal(string folder, string what) =>
        $"the data folder \"{folder}\" holds {what} \"{FILE_NAME}\" where the launch lock file belongs; remove it or choose another folder with --data";

    /// <summary>
    /// Whether a file can be made beside the lock file: when it can, a lock file that would not open is
    /// held by another launch (the platforms report that with different error codes).
    /// </summary>
    private static bool CanWriteBeside(string lockPath)
    {
        string probe = $"{lockPath}.{Environment.ProcessId}.probe";
        try
        {
            // Made new (never through a link left under the probe's name) and gone when closed.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
