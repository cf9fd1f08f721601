using Microsoft.Win32.SafeHandles;

namespace Mirovan.Engine.Device;

/// <summary>
/// The one policy for what stands at the name of a file the system keeps in its data folder (the preferences and
/// key store generations, the progress file, the cache snapshots, the analytics pages, the device clock's note),
/// and the saves that replace such files. A read puts what it finds in one of three cases:
/// <list type="bullet">
/// <item>nothing there (no such file, a folder on the way missing, a link inside the folder to nothing): absent;</item>
/// <item>certainly not a file this system wrote (past its cap, a folder, FIFO, socket or device, a link out of the
/// folder, a loop of links; contents its owner cannot parse go the same way through <see cref="SetAside"/>): moved
/// aside to the first free name, unread where it is no regular file, and its owner goes on from its previous
/// generation or afresh;</item>
/// <item>cannot be read now (any other failure: permission denied, an I/O error, no descriptor or memory free, a
/// folder on the way that cannot be looked at, an error nobody foresaw): nothing is moved and nothing is written
/// over it, and <see cref="Halt"/> names it, which ends the launch. A halt met before <see cref="BootFinished"/>
/// holds every write of a stored file for the rest of the launch, so the launch stops before it writes any; one met
/// later holds that file only, and the launch ends as a quit does.</item>
/// </list>
/// A file that is certainly not this system's but cannot be moved aside is held as well: nothing is written over it.
/// Saves create their temporary file anew beside the target (whatever stood at the temporary name is removed, a
/// folder moved aside) and rename it into place, so nothing is ever opened or written through a link. One instance
/// serves a device's launch; it is safe to use from any thread (the cache snapshot is written on a worker).
/// </summary>
public sealed class StoredFiles
{
    public const string CorruptSuffix = AtomicFile.CorruptSuffix;
    public const string TooLargeSuffix = ".toolarge";
    public const string FolderSuffix = ".folder";
    public const string RefusedSuffix = ".refused";
    public const string TemporarySuffix = AtomicFile.TemporarySuffix;

    private readonly Lock m_gate = new();
    private readonly Action<string> m_warn;
    private readonly HashSet<string> m_held = new(OperatingSystem.IsWindows() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);

    // Set once, under the gate; read without it (the program looks at it before every frame).
    private volatile StoredFileHalt? m_halt;
    private bool m_bootFinished;

    /// <summary>A policy whose saves say what they moved aside to <paramref name="log"/> (the engine's log when null).</summary>
    public StoredFiles(DeviceLog? log = null) => m_warn = log is null ? Core.Log.Warning : log.Warning;

    /// <summary>The first stored file this launch could not read now, which ends it; null while there is none.</summary>
    public StoredFileHalt? Halt => m_halt;

    /// <summary>True once a halt met during the boot holds every write of a stored file.</summary>
    public bool WritesHeld => m_halt?.DuringBoot == true;

    /// <summary>The launch stands ready to play: from now on a file that cannot be read holds that file only, and the launch ends as a quit does.</summary>
    public void BootFinished()
    {
        lock (m_gate)
        {
            m_bootFinished = true;
        }
    }

    /// <summary>Reads what stands at <paramref name="path"/> under the policy, up to <paramref name="maxBytes"/> bytes.</summary>
    public StoredFileRead Read(string path, long maxBytes) => Read(path, maxBytes, null);

    /// <summary>As <see cref="Read(string, long)"/>; <paramref name="opened"/> sees the regular file's handle before it is read.</summary>
    internal StoredFileRead Read(string path, long maxBytes, Action<SafeFileHandle>? opened)
    {
        try
        {
            byte[]? content = DataFileReader.ReadOrNull(path, maxBytes, opened);
            return content is null ? StoredFileRead.Absent : new StoredFileRead(StoredFileState.Read, content, string.Empty);
        }
        catch (DataFileRefusedException e)
        {
            string suffix = e.Refusal == DataFileRefusal.TooLarge ? TooLargeSuffix : RefusedSuffix;
            return new StoredFileRead(StoredFileState.SetAside, null, $"{e.Message}; {MoveAside(path, suffix, unread: true)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotReadNow(path, e is DataFileUnreadableException unreadable ? unreadable.Reason : e.Message);
            return new StoredFileRead(StoredFileState.CannotReadNow, null, $"{e.Message}; it is left as it is, nothing is written over it, and the launch stops");
        }
    }

    /// <summary>
    /// Moves a file that read but that its owner cannot parse to the first free "path.corrupt" (or another
    /// <paramref name="suffix"/>), so its owner can start afresh without losing it; answers what the log line says of it.
    /// </summary>
    public string SetAside(string path, string suffix = CorruptSuffix) => MoveAside(path, suffix, unread: false);

    /// <summary>Whether a save may write, replace or remove <paramref name="path"/>: no halt holds every write, and the file itself is not held.</summary>
    public bool MayWrite(string path)
    {
        string full = Path.GetFullPath(path);
        lock (m_gate)
        {
            return !WritesHeld && !m_held.Contains(full);
        }
    }

    /// <summary>
    /// Writes the file through a temporary file created anew beside it, renamed over it; with
    /// <paramref name="previousPath"/> the file replaced stays there as the previous generation (unless that name is
    /// held). False, writing nothing, while the file may not be written (see <see cref="MayWrite"/>); a write that
    /// fails throws, as a file write does.
    /// </summary>
    public bool Write(string path, ReadOnlySpan<byte> content, bool ownerOnly = false, string? previousPath = null)
    {
        if (!MayWrite(path))
        {
            return false;
        }

        AtomicFile.Write(path, content, ownerOnly, previousPath is not null && MayWrite(previousPath) ? previousPath : null, warn: m_warn);
        return true;
    }

    /// <summary>As <see cref="Write"/>, for a file that must not replace one already there: the rename fails instead.</summary>
    public bool WriteNew(string path, ReadOnlySpan<byte> content)
    {
        if (!MayWrite(path))
        {
            return false;
        }

        AtomicFile.Write(path, content, ownerOnly: false, replace: false, warn: m_warn);
        return true;
    }

    /// <summary>Removes the file; false, removing nothing, while it may not be written (see <see cref="MayWrite"/>). A removal that fails throws.</summary>
    public bool Delete(string path)
    {
        if (!MayWrite(path))
        {
            return false;
        }

        File.Delete(path);
        return true;
    }

    /// <summary>
    /// Whether anything stands at <paramref name="path"/>: a file, a folder, a FIFO, a link to nothing or in a loop,
    /// so that a read puts it in its case and no write takes its name; where even the look fails, the name counts as
    /// taken and the read tells why.
    /// </summary>
    public static bool IsTaken(string path)
    {
        try
        {
            return Path.Exists(path) || new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// Replaces a file that no launch's policy covers (a download, a cached image) as <see cref="Write"/> does:
    /// through a temporary file created anew, whatever stood at its name.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> content) => AtomicFile.Write(path, content, ownerOnly: false);

    private void CannotReadNow(string path, string reason)
    {
        string full = Path.GetFullPath(path);
        lock (m_gate)
        {
            // Only the first halt counts: once one is met during the boot every write stays held, whatever comes after.
            m_halt ??= new StoredFileHalt(full, reason, DuringBoot: !m_bootFinished);
            m_held.Add(full);
        }
    }

    private void Hold(string path)
    {
        string full = Path.GetFullPath(path);
        lock (m_gate)
        {
            m_held.Add(full);
        }
    }

    /// <summary>
    /// Moves what stands at <paramref name="path"/> to the first free "path.suffix" (a folder with its contents to
    /// "path.folder"); answers what the log line says of it. What cannot be moved is held, so nothing replaces it.
    /// </summary>
    private string MoveAside(string path, string suffix, bool unread)
    {
        if (!MayWrite(path))
        {
            return "it is left as it is while the launch stops";
        }

        try
        {
            // A link to a folder is moved as a folder is (the link itself, never what it leads to), and keeps the suffix of a refusal.
            bool throughFolder = Directory.Exists(path);
            bool folder = throughFolder && new FileInfo(path).LinkTarget is null;
            string aside = AtomicFile.MoveToFreeName(path, folder ? FolderSuffix : suffix, throughFolder ? Directory.Move : File.Move);
            return folder ? $"it is kept with its contents as {aside}" : $"it is kept{(unread ? " unread" : string.Empty)} as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Hold(path);
            return $"it cannot be moved aside ({e.Message}), so nothing is written over it this launch";
        }
    }
}
