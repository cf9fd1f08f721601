using System.Buffers.Binary;
using Mirovan.Engine.Math;

namespace Mirovan.Game.Run;

/// <summary>
/// The ghost file format, little-endian with no header or padding: the recording time and the
/// frame rate (doubles), the frame count N (int32), then N frames of 8 singles each: position
/// x, y, z, rotation x, y, z, w, and the frame's event bit set as a number (its value, not its bits).
/// </summary>
internal static class GhostFile
{
    public const int HEADER_SIZE = 20;
    public const int FRAME_BYTES = GhostManager.FRAME_SIZE * sizeof(float);

    public static void Write(Stream stream, float recordingTime, float frameRate, IReadOnlyList<Frame> frames)
    {
        using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        writer.Write((double)recordingTime);
        writer.Write((double)frameRate);
        writer.Write(frames.Count);
        foreach (Frame frame in frames)
        {
            writer.Write(frame.position.x);
            writer.Write(frame.position.y);
            writer.Write(frame.position.z);
            writer.Write(frame.rotation.x);
            writer.Write(frame.rotation.y);
            writer.Write(frame.rotation.z);
            writer.Write(frame.rotation.w);
            writer.Write((float)frame.frameEvent);
        }
    }

    /// <summary>
    /// Reads a recording from untrusted bytes. The stored count is believed only as far as the
    /// bytes reach: a negative count reads as 0, and frames past the end are not made, except that
    /// a last frame cut short reads its missing values as 0. A file shorter than its header throws
    /// <see cref="EndOfStreamException"/> with what was read kept in <paramref name="data"/>.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> bytes, GhostData data)
    {
        if (bytes.Length < sizeof(double))
        {
            throw new EndOfStreamException($"The file holds {bytes.Length} bytes; its header needs {HEADER_SIZE}.");
        }

        data.m_recordingTime = (float)BinaryPrimitives.ReadDoubleLittleEndian(bytes);
        if (bytes.Length < 2 * sizeof(double))
        {
            throw new EndOfStreamException($"The file holds {bytes.Length} bytes; its header needs {HEADER_SIZE}.");
        }

        data.m_frameRate = (float)BinaryPrimitives.ReadDoubleLittleEndian(bytes[sizeof(double)..]);
        if (bytes.Length < HEADER_SIZE)
        {
            throw new EndOfStreamException($"The file holds {bytes.Length} bytes; its header needs {HEADER_SIZE}.");
        }

        int stored = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        ReadOnlySpan<byte> body = bytes[HEADER_SIZE..];
        int reachable = (int)Math.Min(int.MaxValue, ((long)body.Length + FRAME_BYTES - 1) / FRAME_BYTES);
        int count = Math.Clamp(stored, 0, reachable);
        data.m_frames = new List<Frame>(count);
        Span<float> values = stackalloc float[GhostManager.FRAME_SIZE];
        for (int i = 0; i < count; i++)
        {
            int start = i * FRAME_BYTES;
            for (int v = 0; v < GhostManager.FRAME_SIZE; v++)
            {
                int at = start + (v * sizeof(float));
                values[v] = at + sizeof(float) <= body.Length ? BinaryPrimitives.ReadSingleLittleEndian(body[at..]) : 0f;
            }

            data.m_frames.Add(new Frame(
                new Vector3(values[0], values[1], values[2]),
                new Quaternion(values[3], values[4], values[5], values[6]),
                EventBits(values[7])));
        }
    }

    /// <summary>The stored number back to a bit set, cut toward zero; out-of-range or not-a-number values give none.</summary>
    private static int EventBits(float value) =>
        float.IsFinite(value) && value >= int.MinValue && value < 2147483648f ? (int)value : 0;
}
