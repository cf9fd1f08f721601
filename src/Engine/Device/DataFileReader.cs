using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Mirovan.Engine.Core;

namespace Mirovan.Engine.Device;

/// <summary>
/// Reads the files a launch finds in its data folders, where anything on the device may have put something
/// else than the file the game wrote. A path is read only when it holds a regular file: a folder, a FIFO, a
/// socket, a device, a loop of links and a path that really leads outside the folder that holds it are refused
/// (<see cref="DataFileRefusedException"/>, whose message says what stands there). Every link on the way is
/// resolved the way the system resolves it (a link to a folder, a ".." after a link), so only a path whose real
/// place lies inside its folder is followed. The type is looked at before the file is opened, so a FIFO never
/// blocks the caller; the read stops after the caller's cap plus one byte, whatever length the file claimed.
/// Anything else that keeps the file from being read (permission denied, an I/O error, no descriptor or memory
/// free, a folder on the way that cannot be looked at, an error nobody foresaw) says nothing of what the file
/// holds: it is a <see cref="DataFileUnreadableException"/> with the system's reason, never taken for absence.
/// On Linux the type comes from statx(2) (.NET 10 exposes no file type beyond folders and links), links are
/// read with readlink(2) and files opened with open(2), so that every failure keeps its errno; on Windows the
/// type comes from the file's attributes. Where statx fails with anything but "no such file" (a sandbox that
/// filters it, a security module, an error of the file system) or is missing, the type cannot be learned: the
/// launch says so once, folders are still told apart, the file is opened without waiting for a writer, and
/// what cannot seek (a FIFO, a socket, a terminal) is refused before anything is read; a device that reads
/// like a file is read up to the cap. The open's own outcome then decides between absence, refusal and a
/// file that cannot be read now. On other systems only folders and links are told apart, and the cap still
/// holds. A file swapped for a FIFO between the look and the open would still be opened.
/// </summary>
public static class DataFileReader
{
    /// <summary>The largest cap a read takes: the bytes must fit one array.</summary>
    public const long MaxCap = int.MaxValue - 1;

    /// <summary>How many links one path may pass through, as the system counts them; more is a loop.</summary>
    private const int MaxLinksFollowed = 40;

    // statx(2): its buffer has the same layout on every Linux architecture.
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxBufferBytes = 256;
    private const int FileTypeMask = 0xF000;
    private const int RegularFileType = 0x8000;
    private const int FolderType = 0x4000;
    private const int LinkType = 0xA000;
    private const int FifoType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int BlockDeviceType = 0x6000;
    private const int SocketType = 0xC000;

    // open(2) on Linux: these flags have the same values on every architecture .NET runs on there.
    private const int OpenReadOnlyNonBlocking = 0x800 | 0x100 | 0x80000; // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC
    private const int OpenPathOnly = 0x200000 | 0x80000; // O_PATH | O_CLOEXEC: no read permission needed, never blocks

    /// <summary>A link's target is read into this many bytes first (PATH_MAX), more when it is longer.</summary>
    private const int LinkTargetBytes = 4096;

    // errno values on Linux.
    private const int NoSuchEntry = 2;
    private const int NoDeviceOrAddress = 6;
    private const int NotAFolder = 20;
    private const int IsAFolder = 21;
    private const int InvalidArgument = 22;
    private const int TooManyLinks = 40;

    private static readonly AsyncLocal<RefusedTypeCall?> s_refusedTypeCall = new();
    private static readonly AsyncLocal<FailedOpen?> s_failedOpen = new();

    private static bool s_statxMissing = !OperatingSystem.IsLinux();
    private static bool s_openMissing = !OperatingSystem.IsLinux();
    private static int s_typeUnknownAnnounced;

    private enum Kind
    {
        Missing,
        Regular,
        Folder,
        Link,
        Fifo,
        CharacterDevice,
        BlockDevice,
        Socket,
        Other,
        Unknown,
    }

    /// <summary>
    /// The file's bytes; null when nothing is at <paramref name="path"/> (or a link inside its folder leads
    /// nowhere). Throws <see cref="DataFileRefusedException"/> when the path holds no regular file, leads out of
    /// its folder, loops or holds more than <paramref name="maxBytes"/> bytes, and
    /// <see cref="DataFileUnreadableException"/> when it cannot be read now.
    /// </summary>
    public static byte[]? ReadOrNull(string path, long maxBytes) => ReadOrNull(path, maxBytes, null);

    /// <summary>
    /// As <see cref="ReadOrNull(string, long)"/>; <paramref name="opened"/> sees the regular file's handle once it
    /// is open and before it is read (the key store mends the mode of the very file it reads).
    /// </summary>
    internal static byte[]? ReadOrNull(string path, long maxBytes, Action<SafeFileHandle>? opened)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, MaxCap);
        if (RealPlace(path) is not { } place)
        {
            return null;
        }

        using FileStream? stream = Open(path, place);
        if (stream is null)
        {
            return null;
        }

        opened?.Invoke(stream.SafeFileHandle);
        try
        {
            return ReadBounded(path, stream, (int)maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not DataFileRefusedException)
        {
            throw new DataFileUnreadableException(path, $"{place.What} cannot be read: {e.Message}", e.Message, e);
        }
    }

    /// <summary>
    /// As <see cref="ReadOrNull(string, long)"/>, the bytes read as text the way <see cref="File.ReadAllText(string)"/> reads
    /// them: UTF-8 unless a byte-order mark says otherwise, the mark dropped.
    /// </summary>
    public static string? ReadTextOrNull(string path, long maxBytes) => ReadOrNull(path, maxBytes) is { } content ? Text(content) : null;

    /// <summary>The bytes as text the way <see cref="File.ReadAllText(string)"/> reads a file: UTF-8 unless a byte-order mark says otherwise, the mark dropped.</summary>
    public static string Text(byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var reader = new StreamReader(new MemoryStream(content), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Within this flow of execution (and the tasks it starts), until the scope is disposed, every look at a
    /// file's type fails with <paramref name="error"/> (EPERM is 1, as a sandbox that refuses statx answers; EACCES
    /// is 13, as a security module answers), and the scope says so once, as a launch in such a sandbox does.
    /// </summary>
    internal static IDisposable RefuseTypeCall(int error = 1)
    {
        RefusedTypeCall? before = s_refusedTypeCall.Value;
        s_refusedTypeCall.Value = new RefusedTypeCall(error);
        return new Scope(() => s_refusedTypeCall.Value = before);
    }

    /// <summary>
    /// Within this flow of execution (and the tasks it starts), until the scope is disposed, opening any of
    /// <paramref name="paths"/> (or what they lead to) for reading fails with <paramref name="error"/> (EIO is 5,
    /// EACCES 13, EMFILE 24), as a failing disk, a file owned by another user or a process out of descriptors makes
    /// it fail; a look at anything inside a folder among them fails the same way, as where it may not be searched.
    /// </summary>
    internal static IDisposable FailOpen(int error, params string[] paths)
    {
        FailedOpen? before = s_failedOpen.Value;
        s_failedOpen.Value = new FailedOpen(error, [.. paths.Select(Path.GetFullPath)]);
        return new Scope(() => s_failedOpen.Value = before);
    }

    /// <summary>
    /// Where <paramref name="path"/> really leads, every link on the way resolved; null when nothing is there.
    /// Refused when that place lies outside the folder that holds the path.
    /// </summary>
    private static Place? RealPlace(string path)
    {
        string absolute = Path.IsPathRooted(path) ? path : Path.Join(Environment.CurrentDirectory, path);
        string name = Path.GetFileName(absolute);
        string? given = Path.GetDirectoryName(absolute);
        string root = Path.GetPathRoot(absolute)!;
        if (Resolve(path, root, Components(given ?? root)) is not { } folder)
        {
            return null;
        }

        string direct = Path.Join(folder, name);
        if (Resolve(path, folder, [name]) is not { } target)
        {
            return null;
        }

        if (target != direct && !IsInside(target, folder))
        {
            throw new DataFileRefusedException(
                path,
                DataFileRefusal.LinkOutOfFolder,
                $"{path} is a link to {target}, outside the folder {folder}");
        }

        return new Place(target, target == direct ? path : $"{path} (a link to {target})");
    }

    /// <summary>
    /// <paramref name="start"/> (a place with no link in it) followed by <paramref name="components"/>, each link
    /// replaced by its target as the system does; null when nothing is there (a folder on the way is missing or
    /// is no folder). The last component need not exist.
    /// </summary>
    private static string? Resolve(string path, string start, IEnumerable<string> components)
    {
        var pending = new LinkedList<string>(components);
        string resolved = start;
        int links = 0;
        while (pending.First is { } first)
        {
            string component = first.Value;
            pending.RemoveFirst();
            if (component is "" or ".")
            {
                continue;
            }

            if (component == "..")
            {
                resolved = Path.GetDirectoryName(resolved) ?? resolved;
                continue;
            }

            string candidate = Path.Join(resolved, component);
            string? link = LinkTargetOf(path, candidate, out bool missing);
            if (missing)
            {
                return null;
            }

            if (link is null)
            {
                if (pending.Count > 0 && !IsFolder(path, candidate))
                {
                    return null;
                }

                resolved = candidate;
                continue;
            }

            if (++links > MaxLinksFollowed)
            {
                throw new DataFileRefusedException(
                    path,
                    DataFileRefusal.LinkLoop,
                    $"{path} passes through more than {MaxLinksFollowed} links (a loop of links)");
            }

            foreach (string part in Components(link).Reverse())
            {
                pending.AddFirst(part);
            }

            if (Path.IsPathRooted(link))
            {
                resolved = Path.GetPathRoot(link)!;
            }
        }

        return resolved;
    }

    private static string[] Components(string path)
    {
        string root = Path.GetPathRoot(path) ?? string.Empty;
        return path[root.Length..].Split(OperatingSystem.IsWindows() ? ['\\', '/'] : ['/']);
    }

    /// <summary>
    /// The target of the link at <paramref name="candidate"/>; null when it is no link. <paramref name="missing"/>
    /// when nothing is there. A look that fails otherwise (no permission to search a folder on the way, an I/O
    /// error) is no answer: the file cannot be read now.
    /// </summary>
    private static string? LinkTargetOf(string path, string candidate, out bool missing)
    {
        missing = false;
        if (!OperatingSystem.IsLinux() || s_openMissing)
        {
            try
            {
                return new FileInfo(candidate).LinkTarget;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                missing = true;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataFileUnreadableException(path, $"{candidate} cannot be looked at: {e.Message}", e.Message, e);
            }
        }

        // As in a folder that may not be searched, nothing inside it can be looked at.
        if (s_failedOpen.Value is { } failing && failing.Paths.Contains(Path.GetDirectoryName(candidate) ?? candidate))
        {
            throw Unreadable(path, $"{candidate} cannot be looked at", failing.Error);
        }

        byte[] buffer = new byte[LinkTargetBytes];
        while (true)
        {
            nint length;
            try
            {
                length = ReadLink(candidate, buffer, buffer.Length);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // No C library to call: .NET's own look, which tells fewer failures apart.
                s_openMissing = true;
                return LinkTargetOf(path, candidate, out missing);
            }

            if (length < 0)
            {
                int error = Marshal.GetLastPInvokeError();
                switch (error)
                {
                    case InvalidArgument:
                        return null;
                    case NoSuchEntry or NotAFolder:
                        missing = true;
                        return null;
                    default:
                        throw Unreadable(path, $"{candidate} cannot be looked at", error);
                }
            }

            if (length < buffer.Length)
            {
                return Encoding.UTF8.GetString(buffer, 0, (int)length);
            }

            buffer = new byte[buffer.Length * 2];
        }
    }

    /// <summary>Whether <paramref name="candidate"/>, no link, is a folder to go on through; a look that fails otherwise is no answer.</summary>
    private static bool IsFolder(string path, string candidate) => KindOf(candidate) switch
    {
        Kind.Folder => true,
        Kind.Unknown => ProbeFolder(path, candidate) == Kind.Folder,
        _ => false,
    };

    /// <summary>
    /// Tells a folder from anything else without its type: <see cref="Kind.Folder"/>, <see cref="Kind.Missing"/> or
    /// <see cref="Kind.Other"/>. The look opens no file and needs no permission to read it.
    /// </summary>
    private static Kind ProbeFolder(string path, string candidate)
    {
        if (s_openMissing)
        {
            return Directory.Exists(candidate) ? Kind.Folder : File.Exists(candidate) ? Kind.Other : Kind.Missing;
        }

        int descriptor = OpenFile(candidate, OpenPathOnly | OpenFolderOnly, 0);
        if (descriptor >= 0)
        {
            Close(descriptor);
            return Kind.Folder;
        }

        int error = Marshal.GetLastPInvokeError();
        return error switch
        {
            NotAFolder => Kind.Other,
            NoSuchEntry => Kind.Missing,
            _ => throw Unreadable(path, $"{candidate} cannot be looked at", error),
        };
    }

    /// <summary>O_DIRECTORY, whose value differs between Linux architectures.</summary>
    private static int OpenFolderOnly => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le => 0x4000,
        _ => 0x10000,
    };

    private static bool IsInside(string fullPath, string folder)
    {
        string prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>The regular file at <paramref name="place"/>, open for reading; null when it is gone.</summary>
    private static FileStream? Open(string path, Place place)
    {
        Kind kind = KindOf(place.Target);
        switch (kind)
        {
            case Kind.Missing:
                return null;
            case Kind.Regular:
                return OpenForReading(path, place, typeKnown: true);
            case Kind.Unknown:
                return OpenUntyped(path, place);
            default:
                throw NotRegular(path, place, kind);
        }
    }

    /// <summary>
    /// A place whose type could not be learned: a folder is still told apart, and the file is opened without
    /// waiting for a writer and refused when it cannot seek (a FIFO, a socket, a terminal).
    /// </summary>
    private static FileStream? OpenUntyped(string path, Place place)
    {
        switch (ProbeFolder(path, place.Target))
        {
            case Kind.Folder:
                throw NotRegular(path, place, Kind.Folder);
            case Kind.Missing:
                return null;
        }

        FileStream? stream = OpenForReading(path, place, typeKnown: false);
        if (stream is { CanSeek: false })
        {
            stream.Dispose();
            throw new DataFileRefusedException(
                path,
                DataFileRefusal.NotARegularFile,
                $"{place.What} cannot seek, so it is a FIFO, a socket or a terminal, not a regular file");
        }

        return stream;
    }

    /// <summary>
    /// Opens the file for reading; null when it is gone since it was looked at. Where it cannot be opened now,
    /// the errno says why, and that is no absence.
    /// </summary>
    private static FileStream? OpenForReading(string path, Place place, bool typeKnown)
    {
        FailedOpen? failing = s_failedOpen.Value;
        if (failing is not null && (failing.Paths.Contains(Path.GetFullPath(path)) || failing.Paths.Contains(place.Target)))
        {
            throw Unreadable(path, $"{place.What} cannot be opened", failing.Error);
        }

        if (!s_openMissing)
        {
            try
            {
                return OpenWithErrno(path, place);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                s_openMissing = true;
            }
        }

        if (!typeKnown && Directory.Exists(place.Target))
        {
            throw NotRegular(path, place, Kind.Folder);
        }

        try
        {
            return new FileStream(place.Target, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileUnreadableException(path, $"{place.What} cannot be opened: {e.Message}", e.Message, e);
        }
    }

    private static FileStream? OpenWithErrno(string path, Place place)
    {
        int descriptor = OpenFile(place.Target, OpenReadOnlyNonBlocking, 0);
        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error switch
            {
                NoSuchEntry or NotAFolder => null,
                NoDeviceOrAddress => throw NotRegular(path, place, Kind.Socket),
                IsAFolder => throw NotRegular(path, place, Kind.Folder),
                TooManyLinks => throw new DataFileRefusedException(path, DataFileRefusal.LinkLoop, $"{place.What} is a loop of links"),
                _ => throw Unreadable(path, $"{place.What} cannot be opened", error),
            };
        }

        return new FileStream(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Read, bufferSize: 1);
    }

    private static DataFileUnreadableException Unreadable(string path, string what, int error)
    {
        string reason = Marshal.GetPInvokeErrorMessage(error);
        return new DataFileUnreadableException(path, $"{what}: {reason}", reason, error);
    }

    private static DataFileRefusedException NotRegular(string path, Place place, Kind kind) =>
        new(path, DataFileRefusal.NotARegularFile, $"{place.What} is {Describe(kind)}, not a regular file");

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Folder => "a folder",
        Kind.Fifo => "a FIFO",
        Kind.CharacterDevice => "a character device",
        Kind.BlockDevice => "a block device",
        Kind.Socket => "a socket",
        _ => "something",
    };

    /// <summary>What stands at <paramref name="path"/>, a link not followed; <see cref="Kind.Unknown"/> when the type cannot be learned.</summary>
    private static Kind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return KindByAttributes(path);
        }

        if (!s_statxMissing)
        {
            try
            {
                return KindByStatx(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library without statx (older than glibc 2.28).
                s_statxMissing = true;
                AnnounceTypeUnknown("the C library has no statx");
            }
        }
        else
        {
            AnnounceTypeUnknown(OperatingSystem.IsLinux() ? "the C library has no statx" : "this system tells only folders and links apart");
        }

        return Kind.Unknown;
    }

    private static Kind KindByStatx(string path)
    {
        var buffer = new StatxBuffer();
        RefusedTypeCall? refused = s_refusedTypeCall.Value;
        int result = refused is not null ? -1 : Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, ref buffer);
        if (result != 0)
        {
            int error = refused?.Error ?? Marshal.GetLastPInvokeError();
            if (error is NoSuchEntry or NotAFolder)
            {
                return Kind.Missing;
            }

            // Refused by a sandbox's filter or a security module, absent from the kernel, its flags unknown, or an
            // error of the file system: the type cannot be learned, and the open tells the rest.
            AnnounceTypeUnknown($"statx fails ({Marshal.GetPInvokeErrorMessage(error)})");
            return Kind.Unknown;
        }

        return (buffer.Mode & FileTypeMask) switch
        {
            RegularFileType => Kind.Regular,
            FolderType => Kind.Folder,
            LinkType => Kind.Link,
            FifoType => Kind.Fifo,
            CharacterDeviceType => Kind.CharacterDevice,
            BlockDeviceType => Kind.BlockDevice,
            SocketType => Kind.Socket,
            _ => Kind.Other,
        };
    }

    private static Kind KindByAttributes(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return Kind.Link;
        }

        if (!info.Exists)
        {
            return Directory.Exists(path) ? Kind.Folder : Kind.Missing;
        }

        return (info.Attributes & FileAttributes.Device) != 0 ? Kind.CharacterDevice : Kind.Regular;
    }

    /// <summary>Says once a launch (a process) that special files are read without their type known.</summary>
    private static void AnnounceTypeUnknown(string why)
    {
        RefusedTypeCall? refused = s_refusedTypeCall.Value;
        if (Interlocked.Exchange(ref refused is null ? ref s_typeUnknownAnnounced : ref refused.Announced, 1) == 0)
        {
            Log.Warning(OperatingSystem.IsLinux()
                ? $"Data files: {why}, so FIFOs and devices are not told apart from regular files; files are opened without waiting, a FIFO, socket or terminal is refused because it cannot seek, and every read stops at its cap"
                : $"Data files: {why}, so FIFOs and devices are not told apart from regular files; every read stops at its cap");
        }
    }

    /// <summary>Reads at most <paramref name="maxBytes"/> + 1 bytes: a file's stated length is a hint, not a bound.</summary>
    private static byte[] ReadBounded(string path, FileStream stream, int maxBytes)
    {
        long stated = stream.Length;
        if (stated > maxBytes)
        {
            throw TooLarge(path, maxBytes);
        }

        byte[] buffer = new byte[(int)stated];
        int count = Fill(stream, buffer, 0);

        // A file that grew since its length was taken is read on, one byte past the cap at most.
        while (count == buffer.Length && stream.ReadByte() is int next and >= 0)
        {
            if (count == maxBytes)
            {
                throw TooLarge(path, maxBytes);
            }

            Array.Resize(ref buffer, (int)System.Math.Min(System.Math.Max(count * 2L, 4096), maxBytes));
            buffer[count++] = (byte)next;
            count = Fill(stream, buffer, count);
        }

        return count == buffer.Length ? buffer : buffer.AsSpan(0, count).ToArray();
    }

    /// <summary>Reads into <paramref name="buffer"/> from <paramref name="count"/> until it is full or the file ends; answers the new count.</summary>
    private static int Fill(FileStream stream, byte[] buffer, int count)
    {
        while (count < buffer.Length)
        {
            int read = stream.Read(buffer, count, buffer.Length - count);
            if (read == 0)
            {
                break;
            }

            count += read;
        }

        return count;
    }

    private static DataFileRefusedException TooLarge(string path, int maxBytes) =>
        new(path, DataFileRefusal.TooLarge, $"{path} holds more than the {maxBytes} bytes a file of its kind may have");

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref StatxBuffer buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Close(int descriptor);

    [DllImport("libc", EntryPoint = "readlink", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern nint ReadLink([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer, nint size);

    /// <summary>Where a path really leads, and how a log line names it.</summary>
    private readonly record struct Place(string Target, string What);

    /// <summary>The statx(2) result, of which only the mode is looked at.</summary>
    [StructLayout(LayoutKind.Explicit, Size = StatxBufferBytes)]
    private struct StatxBuffer
    {
        [FieldOffset(StatxModeOffset)]
        public ushort Mode;
    }

    private sealed class RefusedTypeCall(int error)
    {
        public int Announced;

        public int Error { get; } = error;
    }

    private sealed record FailedOpen(int Error, HashSet<string> Paths);

    private sealed class Scope(Action restore) : IDisposable
    {
        public void Dispose() => restore();
    }
}
