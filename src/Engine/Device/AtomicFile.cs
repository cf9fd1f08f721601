namespace Mirovan.Engine.Device;

/// <summary>
/// Whole-file writes that never leave a half-written file: the content goes to a temporary file
/// beside the target, is flushed to the disk, and then replaces the target by a rename.
/// </summary>
internal static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Writes the file. With <paramref name="previousPath"/> the file being replaced stays as that
    /// path (the previous generation); the swap never leaves a moment without a current file.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content, bool ownerOnly, string? previousPath = null)
    {
        string temporary = path + TemporarySuffix;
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
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            if (ownerOnly)
            {
                RestrictToOwner(temporary);
            }

            if (previousPath != null && File.Exists(path))
            {
                File.Replace(temporary, path, previousPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temporary, path, overwrite: true);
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

    public static void RestrictToOwner(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }

    public static bool IsOwnerOnly(string path) =>
        OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & ~OwnerOnly) == 0;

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
}
