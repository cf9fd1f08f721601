using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Mirovan.Engine.Core;

namespace Mirovan.Engine.Device;

/// <summary>
/// Reads the files a launch finds in its data folders, where anything on the device may have put something
/// else than the file the game wrote. A path is read only when it holds a regular file: a folder, a FIFO, a
/// socket or a device is refused, and so is a path that really leads outside the folder that holds it. Every
/// link on the way is resolved the way the system resolves it (a link to a folder, a ".." after a link), so
/// only a path whose real place lies inside its folder is followed. The type is looked at before the file is
/// opened, so a FIFO never blocks the caller; the read stops after the caller's cap plus one byte, whatever
/// length the file claimed. A refusal is a <see cref="DataFileRefusedException"/> whose message says what
/// stands there.
/// On Linux the type comes from statx(2) (.NET 10 exposes no file type beyond folders and links), on Windows
/// from the file's attributes. Where statx is refused (a sandbox that filters it answers EPERM), missing or
/// unsupported, the type cannot be learned: the launch says so once, folders are still told apart, and on
/// Linux the file is opened without waiting for a writer, so that a FIFO, a socket or a terminal, which
/// cannot seek, is refused before anything is read; a device that reads like a file is read up to the cap.
/// On other systems only folders and links are told apart, and the cap still holds.
/// A file swapped for a FIFO between the look and the open would still be opened.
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

    // open(2) on Linux: the flags have these values on every architecture .NET runs on there.
    private const int OpenReadOnlyNonBlocking = 0x800 | 0x100 | 0x80000; // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC

    // errno values on Linux.
    private const int NotPermitted = 1;
    private const int NoSuchEntry = 2;
    private const int InvalidArgument = 22;
    private const int NotAFolder = 20;
    private const int NoDeviceOrAddress = 6;
    private const int NotImplemented = 38;
    private const int NotSupported = 95;

    private static readonly AsyncLocal<RefusedTypeCall?> s_refusedTypeCall = new();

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
    /// its folder or holds more than <paramref name="maxBytes"/> bytes, and other <see cref="IOException"/>s
    /// (a loop of links among them) and <see cref="UnauthorizedAccessException"/> as a read does.
    /// </summary>
    public static byte[]? ReadOrNull(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, MaxCap);
        if (RealPlace(path) is not { } place)
        {
            return null;
        }

        using FileStream? stream = Open(path, place);
        return stream is null ? null : ReadBounded(path, stream, (int)maxBytes);
    }

    /// <summary>
    /// As <see cref="ReadOrNull"/>, the bytes read as text the way <see cref="File.ReadAllText(string)"/> reads
    /// them: UTF-8 unless a byte-order mark says otherwise, the mark dropped.
    /// </summary>
    public static string? ReadTextOrNull(string path, long maxBytes)
    {
        byte[]? content = ReadOrNull(path, maxBytes);
        if (content is null)
        {
            return null;
        }

        using var reader = new StreamReader(new MemoryStream(content), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Within this flow of execution (and the tasks it starts), until the scope is disposed, every look at a
    /// file's type fails as statx fails in a sandbox that refuses it, with <paramref name="error"/> (EPERM is 1),
    /// and the scope says so once, as a launch in such a sandbox does.
    /// </summary>
    internal static IDisposable RefuseTypeCall(int error = NotPermitted)
    {
        RefusedTypeCall? before = s_refusedTypeCall.Value;
        s_refusedTypeCall.Value = new RefusedTypeCall(error);
        return new TypeCallScope(before);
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
    /// replaced by its target as the system does; null when a folder on the way is missing. The last component
    /// need not exist.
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
            string? link = LinkTargetOf(candidate);
            if (link is null)
            {
                if (pending.Count > 0 && !Directory.Exists(candidate))
                {
                    return null;
                }

                resolved = candidate;
                continue;
            }

            if (++links > MaxLinksFollowed)
            {
                throw new IOException($"{path} cannot be read: it passes through more than {MaxLinksFollowed} links (a loop of links)");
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

    private static string? LinkTargetOf(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (IOException)
        {
            // Not a link, or a place whose folder is a file: the look at its kind tells.
            return null;
        }
    }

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
                return OpenRegular(place.Target);
            case Kind.Unknown:
                return OpenUntyped(path, place);
            default:
                throw NotRegular(path, place, kind);
        }
    }

    private static FileStream? OpenRegular(string target)
    {
        try
        {
            return new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone since it was looked at.
            return null;
        }
    }

    /// <summary>
    /// A place whose type could not be learned: a folder is still told apart; on Linux the file is opened without
    /// waiting for a writer and refused when it cannot seek (a FIFO, a socket, a terminal).
    /// </summary>
    private static FileStream? OpenUntyped(string path, Place place)
    {
        if (Directory.Exists(place.Target))
        {
            throw NotRegular(path, place, Kind.Folder);
        }

        if (!File.Exists(place.Target))
        {
            return null;
        }

        if (s_openMissing)
        {
            return OpenRegular(place.Target);
        }

        int descriptor;
        try
        {
            descriptor = OpenFile(place.Target, OpenReadOnlyNonBlocking, 0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_openMissing = true;
            return OpenRegular(place.Target);
        }

        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            return error switch
            {
                NoSuchEntry or NotAFolder => null,
                NoDeviceOrAddress => throw NotRegular(path, place, Kind.Socket),
                _ => throw new IOException($"{path} cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}"),
            };
        }

        var stream = new FileStream(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Read, bufferSize: 1);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new DataFileRefusedException(
                path,
                DataFileRefusal.NotARegularFile,
                $"{place.What} cannot seek, so it is a FIFO, a socket or a terminal, not a regular file");
        }

        return stream;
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

    /// <summary>What stands at <paramref name="path"/>, a link not followed; <see cref="Kind.Unknown"/> when statx is refused or missing.</summary>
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

            // The call itself is refused (a sandbox's filter), absent from the kernel, or its flags unknown.
            if (error is NotPermitted or NotImplemented or InvalidArgument or NotSupported)
            {
                AnnounceTypeUnknown($"statx is refused: {Marshal.GetPInvokeErrorMessage(error)}");
                return Kind.Unknown;
            }

            throw new IOException($"{path} cannot be looked at: {Marshal.GetPInvokeErrorMessage(error)}");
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

    private sealed class TypeCallScope(RefusedTypeCall? before) : IDisposable
    {
        public void Dispose() => s_refusedTypeCall.Value = before;
    }
}
