namespace Mirovan.Engine.Device;

/// <summary>
/// The read-only resources shipped with the application, read by a path relative to their root
/// folder with "/" between folders and, as the resource loader takes them, with or without the
/// file's extension ("Configs/Diffs/DiffVersions" finds "Configs/Diffs/DiffVersions.txt").
/// A path that is rooted or climbs out of the root is refused: it is logged and reads as missing. A file is
/// read only when it is a regular file of at most <see cref="MaxFileBytes"/> (see <see cref="DataFileReader"/>).
/// </summary>
public sealed class ShippedResources
{
    /// <summary>
    /// Largest resource file that is read, in bytes: 16 MiB. What the game ships is text and data of some
    /// kilobytes (the largest, a localisation table, 11 KB).
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly DeviceLog _log;
    private readonly string? _rootWithSeparator;

    /// <summary>Resources under <paramref name="rootFolder"/>; null means the application ships none.</summary>
    public ShippedResources(string? rootFolder, DeviceLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        if (!string.IsNullOrEmpty(rootFolder))
        {
            RootFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
            _rootWithSeparator = RootFolder + Path.DirectorySeparatorChar;
            if (!Directory.Exists(RootFolder))
            {
                _log.Warning($"Resources: the folder {RootFolder} does not exist; no resource will be found");
            }
        }
    }

    public string? RootFolder { get; }

    public bool Exists(string path) => Resolve(path) is not null;

    /// <summary>The resource's text (UTF-8; a byte-order mark is dropped), or null when it is missing.</summary>
    public string? ReadText(string path)
    {
        string? file = Resolve(path);
        return file is null ? null : Read(file, static path => DataFileReader.ReadTextOrNull(path, MaxFileBytes));
    }

    /// <summary>The resource's bytes, or null when it is missing.</summary>
    public byte[]? ReadBytes(string path)
    {
        string? file = Resolve(path);
        return file is null ? null : Read(file, static path => DataFileReader.ReadOrNull(path, MaxFileBytes));
    }

    /// <summary>The full path of the resource's file, or null when it is missing or the path is refused.</summary>
    public string? Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (RootFolder is null)
        {
            return null;
        }

        string? full = FullPathInside(path);
        if (full is null)
        {
            _log.Warning($"Resources: refused the path \"{path}\": it must stay inside the resources folder");
            return null;
        }

        if (File.Exists(full))
        {
            return full;
        }

        string? folder = Path.GetDirectoryName(full);
        string name = Path.GetFileName(full);
        if (folder is null || name.Length == 0 || !Directory.Exists(folder))
        {
            return null;
        }

        return Directory.EnumerateFiles(folder, name + ".*")
            .Where(candidate => Path.GetFileNameWithoutExtension(candidate) == name)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private string? FullPathInside(string path)
    {
        string relative = path.Replace('\\', '/');
        if (relative.Length == 0
            || relative.Contains('\0', StringComparison.Ordinal)
            || relative.StartsWith('/')
            || Path.IsPathRooted(relative)
            || relative.Split('/').Contains(".."))
        {
            return null;
        }

        string full = Path.GetFullPath(Path.Combine(RootFolder!, relative));
        return full.StartsWith(_rootWithSeparator!, StringComparison.Ordinal) ? full : null;
    }

    private T? Read<T>(string file, Func<string, T?> read)
        where T : class
    {
        try
        {
            return read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Resources: reading {file} failed: {e.Message}");
            return null;
        }
    }
}
