/*
 * Builds and parses ghost files as a 20-byte header (two doubles and a 32-bit count) followed by
 * frames of eight floats, 32 bytes each.
 */
namespace Mirovan.Tests.Game.Run.Ghosts;

/// <summary>Ghost files written and read by hand, independently of the game's own reader.</summary>
internal static class GhostFileBytes
{
    /// <summary>
    /// The count is written as given and not taken from the frames, so tests can make a header that
    /// disagrees with its content.
    /// </summary>
    public static byte[] Build(double time, double rate, int storedCount, params float[][] frames)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            writer.Write(time);
            writer.Write(rate);
            writer.Write(storedCount);
            foreach (float[] frame in frames)
            {
                foreach (float value in frame)
                {
                    writer.Write(value);
                }
            }
        }

        return stream.ToArray();
    }

    public static (double time, double rate, int count, float[][] frames) Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        double time = reader.ReadDouble();
        double rate = reader.ReadDouble();
        int count = reader.ReadInt32();
        var frames = new float[count][];
        for (int i = 0; i < count; i++)
        {
            frames[i] = [.. Enumerable.Range(0, 8).Select(_ => reader.ReadSingle())];
        }

        // Bytes left over after the counted frames fail the test.
        Assert.Equal(reader.BaseStream.Length, reader.BaseStream.Position);
        return (time, rate, count, frames);
    }

    /// <summary>
    /// Values in file order: position, the identity rotation as x, y, z, w, and the event bits
    /// stored as a float.
    /// </summary>
    public static float[] Pose(float x, float y, float z, float events = 0f) => [x, y, z, 0f, 0f, 0f, 1f, events];
}
