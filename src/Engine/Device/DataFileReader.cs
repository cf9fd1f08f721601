using System.Runtime.InteropServices;
using System.Text;

namespace Mirovan.Engine.Device;

/// <summary>
/// Reads the files a launch finds in its data folders, where anything on the device may have put something
/// else than the file the game wrote. A path is read only when it holds a regular file: a folder, a FIFO, a
/// socket or a device is refused, and so is a link whose final target lies outside the folder that holds the
/// link (a link inside it is followed to a regular file). The type is looked at before the file is opened, so a
/// FIFO never blocks the caller; the read stops after the caller's cap plus one byte, whatever length the file
/// claimed. A refusal is a <see cref="DataFileRefusedException"/> whose message says what stands there.
/// On Linux the type comes from statx(2) (.NET 10 exposes no file type beyond folders and links), on Windows
/// from the file's attributes; elsewhere only folders and links are told apart, and the cap still holds.
/// A file swapped for a FIFO between the look and the open would still be opened.
/// </summary>
public static class DataFileReader
{
    /// <summary>The largest cap a read takes: the bytes must fit one array.</summary>
    public const long MaxCap = int.MaxValue - 1;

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
    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;

    private static bool s_statxMissing = !OperatingSystem.IsLinux();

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
    }

    /// <summary>
    /// The file's bytes; null when nothing is at <paramref name="path"/> (or a link inside its folder leads
    /// nowhere). Throws <see cref="DataFileRefusedException"/> when the path holds no regular file, is a link
    /// out of its folder or holds more than <paramref name="maxBytes"/> bytes, and other
    /// <see cref="IOException"/>s and <see cref="UnauthorizedAccessException"/> as a read does.
    /// </summary>
    public static byte[]? ReadOrNull(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, MaxCap);
        if (!IsReadable(path))
        {
            return null;
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone since it was looked at.
            return null;
        }

        using (stream)
        {
            return ReadBounded(path, stream, (int)maxBytes);
        }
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
    /// True when <paramref name="path"/> holds a regular file or a link inside its folder to one; false when
    /// nothing is there; throws the refusal otherwise.
    /// </summary>
    private static bool IsReadable(string path)
    {
        Kind kind = KindOf(path);
        if (kind == Kind.Missing)
        {
            return false;
        }

        string what = path;
        if (kind == Kind.Link)
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? Path.GetPathRoot(Path.GetFullPath(path))!;
            FileSystemInfo? final = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
            if (final is null)
            {
                throw new IOException($"{path} changed while it was looked at");
            }

            string target = Path.GetFullPath(final.FullName);
            if (!IsInside(target, folder))
            {
                throw new DataFileRefusedException(
                    path,
                    DataFileRefusal.LinkOutOfFolder,
                    $"{path} is a link to {target}, outside the folder {folder}");
            }

            kind = KindOf(target);
            what = $"{path} (a link to {target})";
            if (kind == Kind.Missing)
            {
                return false;
            }
        }

        if (kind == Kind.Regular)
        {
            return true;
        }

        throw new DataFileRefusedException(path, DataFileRefusal.NotARegularFile, $"{what} is {Describe(kind)}, not a regular file");
    }

    private static bool IsInside(string fullPath, string folder)
    {
        string prefix = Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Folder => "a folder",
        Kind.Fifo => "a FIFO",
        Kind.CharacterDevice => "a character device",
        Kind.BlockDevice => "a block device",
        Kind.Socket => "a socket",
        _ => "something",
    };

    /// <summary>What stands at <paramref name="path"/>, a link not followed.</summary>
    private static Kind KindOf(string path)
    {
        if (!s_statxMissing)
        {
            try
            {
                return KindByStatx(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library without statx (older than glibc 2.28): fall back to what .NET tells.
                s_statxMissing = true;
            }
        }

        return KindByAttributes(path);
    }

    private static Kind KindByStatx(string path)
    {
        var buffer = new StatxBuffer();
        if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, ref buffer) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchEntry or NotAFolder)
            {
                return Kind.Missing;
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

    /// <summary>The statx(2) result, of which only the mode is looked at.</summary>
    [StructLayout(LayoutKind.Explicit, Size = StatxBufferBytes)]
    private struct StatxBuffer
    {
        [FieldOffset(StatxModeOffset)]
        public ushort Mode;
    }
}
