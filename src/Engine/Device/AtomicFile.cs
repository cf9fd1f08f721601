using Mirovan.Engine.Core;

namespace Mirovan.Engine.Device;

/// <summary>
/// Whole-file writes that never leave a half-written file: the content goes to a temporary file
/// beside the target, created anew (whatever stood at its name is removed first, a folder moved aside,
/// so no FIFO, link or leftover is ever opened), is flushed to the disk, and then replaces the target by a
/// rename.
/// </summary>
internal static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly AsyncLocal<HashSet<string>?> s_failingWrites = new();

    /// <summary>
    /// Writes the file. With <paramref name="previousPath"/> the file being replaced stays as that
    /// path (the previous generation); the swap never leaves a moment without a current file. Without
    /// <paramref name="replace"/> the rename fails where a file is already there.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, bool ownerOnly, string? previousPath = null, bool replace = true, Action<string>? warn = null)
    {
        warn ??= Log.Warning;
        string temporary = path + TemporarySuffix;
        if (s_failingWrites.Value?.Contains(Path.GetFullPath(path)) == true)
        {
            throw new IOException($"{temporary} cannot be created: No space left on device");
        }

        MoveFolderAside(temporary, "the temporary name", warn);
        File.Delete(temporary);
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                if (ownerOnly && !OperatingSystem.IsWindows())
                {
                    // The creation mode passes through the umask, which may only take rights away; this sets it whole.
                    File.SetUnixFileMode(stream.SafeFileHandle, OwnerOnly);
                }

                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            if (previousPath != null && File.Exists(path))
            {
                MoveFolderAside(previousPath, "the previous generation's name", warn);
                File.Replace(temporary, path, previousPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temporary, path, overwrite: replace);
            }
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Keeps a copy of an unreadable file as "name.corrupt" (or "name.corrupt.2", ... when an
    /// older, different copy is already there) and returns the copy's path.
    /// </summary>
    public static string KeepCorruptCopy(string path, byte[] content, bool ownerOnly)
    {
        for (int attempt = 1; ; attempt++)
        {
            string copy = path + CorruptSuffix + (attempt == 1 ? "" : "." + attempt);
            if (!Path.Exists(copy) && new FileInfo(copy).LinkTarget is null)
            {
                Write(copy, content, ownerOnly);
                return copy;
            }

            if (HoldsTheSame(copy, content))
            {
                return copy;
            }
        }
    }

    /// <summary>
    /// Moves what stands at <paramref name="path"/> (a file, a link or a FIFO, unread; a folder with
    /// <see cref="Directory.Move"/> as <paramref name="move"/>) to the first free "path.suffix"
    /// ("path.suffix.2", ...) and answers that name. A name held by a link, even one that leads nowhere,
    /// is not free.
    /// </summary>
    public static string MoveToFreeName(string path, string suffix, Action<string, string> move)
    {
        for (int attempt = 1; ; attempt++)
        {
            string aside = path + suffix + (attempt == 1 ? "" : "." + attempt);
            if (!Path.Exists(aside) && new FileInfo(aside).LinkTarget is null)
            {
                move(path, aside);
                return aside;
            }
        }
    }

    /// <summary>Whether the copy at <paramref name="copy"/> is a regular file holding <paramref name="content"/>; one that is longer is not read further.</summary>
    private static bool HoldsTheSame(string copy, byte[] content)
    {
        try
        {
            return DataFileReader.ReadOrNull(copy, content.Length) is { } existing && existing.AsSpan().SequenceEqual(content);
        }
        catch (DataFileRefusedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Within this flow of execution (and the tasks it starts), until the scope is disposed, every write of
    /// <paramref name="paths"/> fails as on a full disk, before anything is created.
    /// </summary>
    internal static IDisposable FailWrites(params string[] paths)
    {
        HashSet<string>? before = s_failingWrites.Value;
        s_failingWrites.Value = [.. paths.Select(Path.GetFullPath)];
        return new WriteScope(before);
    }

    /// <summary>
    /// Moves a folder (not a link to one) standing at <paramref name="path"/> aside with its contents, so a file
    /// can take the name; anything else there a rename or an unlink replaces without opening it.
    /// </summary>
    private static void MoveFolderAside(string path, string what, Action<string> warn)
    {
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
        {
            string aside = MoveToFreeName(path, StoredFiles.FolderSuffix, Directory.Move);
            warn($"A folder stood at {what} {path}; it is kept with its contents as {aside}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private sealed class WriteScope(HashSet<string>? before) : IDisposable
    {
        public void Dispose() => s_failingWrites.Value = before;
    }
}
