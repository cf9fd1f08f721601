using System.Buffers.Binary;
using Mirovan.Engine.Serialization;
using Mirovan.Foundation;

namespace Mirovan.Server;

/// <summary>
/// The framing of a snapshot file: L (32-bit little-endian), then one gzip member whose content is
/// the serialised snapshot followed by zero bytes up to L. L is the capacity of the growable
/// buffer the snapshot was written into (256 bytes at first, then doubling, or the need when that
/// is more), not the snapshot's own length. Reading refuses a negative L or one above
/// <see cref="InflationLimits.SnapshotBytes"/>, a damaged gzip member (its CRC-32 and size are
/// checked) and content that inflates beyond that; it answers L bytes, the snapshot's start first, zeros after the content.
/// </summary>
public static class CacheSnapshotFile
{
    /// <summary>The largest L (and inflated content) a snapshot file may have by default: 64 MiB (<see cref="InflationLimits.SnapshotBytes"/> sets it).</summary>
    public const int MAX_LENGTH = InflationLimits.DEFAULT_SNAPSHOT_BYTES;

    /// <summary>Frames the whole buffer of <paramref name="serialised"/>, zero tail included.</summary>
    public static byte[] Frame(MemoryStream serialised, uint modificationTime)
    {
        ArgumentNullException.ThrowIfNull(serialised);
        int capacity = serialised.Capacity;
        using var output = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, capacity);
        output.Write(length);
        GzipMember.Write(output, serialised.GetBuffer().AsSpan(0, capacity), modificationTime);
        return output.ToArray();
    }

    /// <summary>The L bytes of a framed file; <see cref="InvalidDataException"/> when the file is not a sound frame.</summary>
    public static byte[] Unframe(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < 4)
        {
            throw new InvalidDataException("The snapshot file is shorter than its length field");
        }

        int length = BinaryPrimitives.ReadInt32LittleEndian(file);
        int cap = InflationLimits.SnapshotBytes;
        if (length < 0 || length > cap)
        {
            throw new InvalidDataException("The snapshot file declares " + length + " bytes, more than the " + cap + " a snapshot may hold");
        }

        byte[] content = GzipMember.Read(file.AsMemory(4), cap);
        byte[] buffer = new byte[length];
        content.AsSpan(0, Math.Min(length, content.Length)).CopyTo(buffer);
        return buffer;
    }

    /// <summary>The local clock's seconds since 1970-01-01, as the gzip header's modification time.</summary>
    public static uint LocalModificationTime(DateTime localNow)
    {
        double seconds = (localNow - DateTime.UnixEpoch).TotalSeconds;
        return seconds <= 0 ? 0 : seconds >= uint.MaxValue ? uint.MaxValue : (uint)seconds;
    }
}
