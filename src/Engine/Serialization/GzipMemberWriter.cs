using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Mirovan.Engine.Serialization;

/// <summary>
/// Writes one gzip member as its content arrives in parts: the header when made, each part deflated
/// (level 6) and added to the CRC-32 and size, the trailer on <see cref="Finish"/>. The same parts
/// make the same member; content split otherwise may deflate to other (equally valid) bytes.
/// </summary>
public sealed class GzipMemberWriter : IDisposable
{
    private const int HeaderLength = 10;
    private const int TrailerLength = 8;

    private readonly Stream m_output;
    private readonly DeflateStream m_deflate;
    private readonly Crc32 m_crc = new();
    private uint m_length;
    private bool m_finished;

    public GzipMemberWriter(Stream output, uint modificationTime)
    {
        ArgumentNullException.ThrowIfNull(output);
        m_output = output;
        Span<byte> header = stackalloc byte[HeaderLength];
        header[0] = 0x1F;
        header[1] = 0x8B;
        header[2] = 8;
        header[3] = 0;
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], modificationTime);
        header[8] = 0;
        header[9] = 255;
        output.Write(header);
        m_deflate = new DeflateStream(output, new ZLibCompressionOptions { CompressionLevel = 6 }, leaveOpen: true);
    }

    /// <summary>Deflates the next part of the content.</summary>
    public void Append(ReadOnlySpan<byte> part)
    {
        ObjectDisposedException.ThrowIf(m_finished, this);
        m_deflate.Write(part);
        m_crc.Append(part);
        m_length = unchecked(m_length + (uint)part.Length);
    }

    /// <summary>Ends the deflated data and writes the trailer: the content's CRC-32 and its size.</summary>
    public void Finish()
    {
        ObjectDisposedException.ThrowIf(m_finished, this);
        m_finished = true;
        m_deflate.Dispose();
        Span<byte> trailer = stackalloc byte[TrailerLength];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, m_crc.GetCurrentHashAsUInt32());
        BinaryPrimitives.WriteUInt32LittleEndian(trailer[4..], m_length);
        m_output.Write(trailer);
    }

    public void Dispose()
    {
        m_finished = true;
        m_deflate.Dispose();
    }
}
