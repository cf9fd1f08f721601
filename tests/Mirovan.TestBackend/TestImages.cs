using System.IO.Compression;

namespace Mirovan.TestBackend;

/// <summary>
/// Small real pictures made on the spot: an 8-bit RGBA PNG and a baseline greyscale JPEG. Pixels are given
/// top row first as (red, green, blue, alpha) bytes; the JPEG keeps only the brightness, with every
/// quantisation step 1 so that it decodes to within a few levels of what was given.
/// </summary>
public static class TestImages
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>
    /// The raw pixels of a picture whose colour runs with the column (red) and the row (green), opaque: no image
    /// file; give them to <see cref="Png"/> or <see cref="Jpeg"/> for bytes a decoder reads.
    /// </summary>
    public static byte[] Gradient(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int at = ((y * width) + x) * 4;
                pixels[at] = (byte)(x * 255 / System.Math.Max(1, width - 1));
                pixels[at + 1] = (byte)(y * 255 / System.Math.Max(1, height - 1));
                pixels[at + 2] = 64;
                pixels[at + 3] = 255;
            }
        }

        return pixels;
    }

    /// <summary>A PNG of the pixels: colour type 6, no filtering, one zlib stream.</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Four bytes a pixel are needed", nameof(rgba));
        }

        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);

        using var rows = new MemoryStream();
        using (var zlib = new ZLibStream(rows, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                zlib.WriteByte(0);
                zlib.Write(rgba, y * width * 4, width * 4);
            }
        }

        WriteChunk(output, "IDAT", rows.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// A baseline JPEG of the pixels' brightness (the mean of red, green and blue). Width and height must be
    /// multiples of 8. Its Huffman tables give every symbol a code of one length (4 bits for DC sizes, 8 for
    /// AC run-sizes): larger than tuned tables, but valid for any decoder.
    /// </summary>
    public static byte[] Jpeg(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || width % 8 != 0 || height % 8 != 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Sizes must be positive multiples of 8 with four bytes a pixel");
        }

        int[] zigzag = ZigzagOrder();
        byte[] acSymbols = AcSymbols();
        using var output = new MemoryStream();
        output.Write([0xFF, 0xD8]);

        // One quantisation table, every step 1.
        var quant = new byte[65];
        Array.Fill(quant, (byte)1);
        quant[0] = 0;
        WriteSegment(output, 0xDB, quant);

        WriteSegment(output, 0xC0, [8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0]);

        var dc = new List<byte> { 0x00 };
        dc.AddRange(CodeCounts(4, 12));
        for (byte s = 0; s < 12; s++)
        {
            dc.Add(s);
        }

        WriteSegment(output, 0xC4, [.. dc]);
        var ac = new List<byte> { 0x10 };
        ac.AddRange(CodeCounts(8, acSymbols.Length));
        ac.AddRange(acSymbols);
        WriteSegment(output, 0xC4, [.. ac]);

        WriteSegment(output, 0xDA, [1, 1, 0x00, 0, 63, 0]);
        var bits = new BitWriter(output);
        int previousDc = 0;
        var block = new double[64];
        for (int by = 0; by < height; by += 8)
        {
            for (int bx = 0; bx < width; bx += 8)
            {
                for (int y = 0; y < 8; y++)
                {
                    for (int x = 0; x < 8; x++)
                    {
                        int at = (((by + y) * width) + bx + x) * 4;
                        block[(y * 8) + x] = ((rgba[at] + rgba[at + 1] + rgba[at + 2]) / 3.0) - 128.0;
                    }
                }

                int[] coefficients = ForwardDct(block);
                int dcValue = coefficients[0];
                int dcSize = SizeOf(dcValue - previousDc);
                bits.Write(dcSize, 4);
                bits.WriteValue(dcValue - previousDc, dcSize);
                previousDc = dcValue;

                int run = 0;
                for (int k = 1; k < 64; k++)
                {
                    int value = coefficients[zigzag[k]];
                    if (value == 0)
                    {
                        run++;
                        continue;
                    }

                    while (run > 15)
                    {
                        bits.Write(Array.IndexOf(acSymbols, (byte)0xF0), 8);
                        run -= 16;
                    }

                    int size = SizeOf(value);
                    bits.Write(Array.IndexOf(acSymbols, (byte)((run << 4) | size)), 8);
                    bits.WriteValue(value, size);
                    run = 0;
                }

                if (run > 0)
                {
                    bits.Write(Array.IndexOf(acSymbols, (byte)0x00), 8);
                }
            }
        }

        bits.Flush();
        output.Write([0xFF, 0xD9]);
        return output.ToArray();
    }

    private static int[] ForwardDct(double[] block)
    {
        var result = new int[64];
        for (int v = 0; v < 8; v++)
        {
            for (int u = 0; u < 8; u++)
            {
                double sum = 0;
                for (int y = 0; y < 8; y++)
                {
                    for (int x = 0; x < 8; x++)
                    {
                        sum += block[(y * 8) + x] * System.Math.Cos(((2 * x) + 1) * u * System.Math.PI / 16)
                            * System.Math.Cos(((2 * y) + 1) * v * System.Math.PI / 16);
                    }
                }

                double cu = u == 0 ? 1 / System.Math.Sqrt(2) : 1;
                double cv = v == 0 ? 1 / System.Math.Sqrt(2) : 1;
                result[(v * 8) + u] = (int)System.Math.Round(0.25 * cu * cv * sum);
            }
        }

        return result;
    }

    /// <summary>The natural (row-major) index of each zig-zag position.</summary>
    private static int[] ZigzagOrder()
    {
        var order = new int[64];
        int i = 0;
        for (int diagonal = 0; diagonal < 15; diagonal++)
        {
            int low = System.Math.Max(0, diagonal - 7);
            int high = System.Math.Min(7, diagonal);
            for (int step = low; step <= high; step++)
            {
                int row = diagonal % 2 == 0 ? diagonal - step : step;
                order[i++] = (row * 8) + (diagonal - row);
            }
        }

        return order;
    }

    /// <summary>End of block, sixteen zeros, and every run of 0-15 zeros before a size of 1-10.</summary>
    private static byte[] AcSymbols()
    {
        var symbols = new List<byte> { 0x00, 0xF0 };
        for (int run = 0; run < 16; run++)
        {
            for (int size = 1; size <= 10; size++)
            {
                symbols.Add((byte)((run << 4) | size));
            }
        }

        return [.. symbols];
    }

    private static byte[] CodeCounts(int length, int count)
    {
        var counts = new byte[16];
        counts[length - 1] = (byte)count;
        return counts;
    }

    private static int SizeOf(int value)
    {
        int magnitude = System.Math.Abs(value);
        int size = 0;
        while (magnitude > 0)
        {
            size++;
            magnitude >>= 1;
        }

        return size;
    }

    private static void WriteSegment(Stream output, byte marker, byte[] body)
    {
        int length = body.Length + 2;
        output.Write([0xFF, marker, (byte)(length >> 8), (byte)length]);
        output.Write(body);
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        output.Write(length);
        byte[] typeAndData = [.. type.Select(c => (byte)c), .. data];
        output.Write(typeAndData);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc32(typeAndData));
        output.Write(crc);
    }

    private static void WriteBigEndian(byte[] target, int at, uint value)
    {
        target[at] = (byte)(value >> 24);
        target[at + 1] = (byte)(value >> 16);
        target[at + 2] = (byte)(value >> 8);
        target[at + 3] = (byte)value;
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFF;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    /// <summary>Entropy-coded bits, most significant first, with a zero byte stuffed after every 0xFF.</summary>
    private sealed class BitWriter(Stream output)
    {
        private int m_buffer;
        private int m_count;

        public void Write(int code, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                m_buffer = (m_buffer << 1) | ((code >> i) & 1);
                if (++m_count == 8)
                {
                    Emit();
                }
            }
        }

        /// <summary>A coefficient's extra bits: the value itself when positive, else the value plus 2^size - 1.</summary>
        public void WriteValue(int value, int size)
        {
            if (size > 0)
            {
                Write(value > 0 ? value : value + (1 << size) - 1, size);
            }
        }

        public void Flush()
        {
            while (m_count != 0)
            {
                Write(1, 1);
            }
        }

        private void Emit()
        {
            output.WriteByte((byte)m_buffer);
            if (m_buffer == 0xFF)
            {
                output.WriteByte(0);
            }

            m_buffer = 0;
            m_count = 0;
        }
    }
}
