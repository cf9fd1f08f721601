/*
 * Checks loading of PNG and JPEG bytes into a `Texture2D`: size, pixel values, row order, and
 * refusal of bad or oversized input. Ordinary pictures come from `TestImages`, while `BlackPng`
 * and `JpegWithSize` make files whose headers give a chosen size. Source arrays hold four bytes a
 * pixel with the top row first, whereas `GetPixel` counts rows from the bottom, so comparisons
 * flip the row. Textures start at 2 × 2, which lets a test see whether a load replaced them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.TestBackend;

namespace Mirovan.Engine.Tests.UI;

public sealed class Texture2DTests
{
    /// <summary>
    /// Both sides are multiples of 8, so this picture fills whole JPEG blocks; sizes that do not
    /// have a test of their own.
    /// </summary>
    private const int WIDTH = 16;
    private const int HEIGHT = 8;

    [Fact]
    public void APngLoadsWithItsSizeAndExactPixelsBottomRowFirst()
    {
        byte[] rgba = TestImages.Gradient(WIDTH, HEIGHT);
        var texture = new Texture2D(2, 2, TextureFormat.ARGB32, false);

        Assert.True(texture.LoadImage(TestImages.Png(WIDTH, HEIGHT, rgba)));

        Assert.Equal((WIDTH, HEIGHT), (texture.width, texture.height));
        Assert.Equal(1, texture.mipmapCount);
        // The image's top row is the texture's last row.
        Assert.Equal(Pixel(rgba, 3, 0), texture.GetPixel(3, HEIGHT - 1));
        Assert.Equal(Pixel(rgba, WIDTH - 1, HEIGHT - 1), texture.GetPixel(WIDTH - 1, 0));
    }

    [Fact]
    public void AJpegLoadsItsBrightnessWithinAFewLevels()
    {
        byte[] rgba = TestImages.Gradient(WIDTH, HEIGHT);
        var texture = new Texture2D(2, 2, TextureFormat.ARGB32, false);

        Assert.True(texture.LoadImage(TestImages.Jpeg(WIDTH, HEIGHT, rgba)));

        Assert.Equal((WIDTH, HEIGHT), (texture.width, texture.height));
        for (int y = 0; y < HEIGHT; y++)
        {
            for (int x = 0; x < WIDTH; x++)
            {
                // Texture row y is image row HEIGHT - 1 - y. For x = 3, y = 0 that is row 7, so
                // the pixel starts at byte (7 × 16 + 3) × 4 = 460.
                int at = (((HEIGHT - 1 - y) * WIDTH) + x) * 4;
                float expected = (rgba[at] + rgba[at + 1] + rgba[at + 2]) / 3f / 255f;
                Color pixel = texture.GetPixel(x, y);
                // JPEG is lossy, so an exact match cannot be asked for; 0.02 allows about 5 of 255
                // levels. The expected value is the plain mean of the three source channels, as
                // the decoded picture is grey.
                Assert.InRange(pixel.r, expected - 0.02f, expected + 0.02f);
                Assert.Equal(pixel.r, pixel.g);
            }
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(17, 9)]
    public void PicturesWhoseSizesAreOffTheEightPixelBlocksLoadWhole(int width, int height)
    {
        // A side that is not a multiple of 8 leaves partly used blocks at the edge: 17 × 9 needs 3
        // × 2 blocks. The checks below read the last column of the bottom row, which lies in such
        // a block.
        byte[] rgba = TestImages.Gradient(width, height);
        var png = new Texture2D(2, 2);
        var jpeg = new Texture2D(2, 2);

        Assert.True(png.LoadImage(TestImages.Png(width, height, rgba)));
        Assert.True(jpeg.LoadImage(TestImages.Jpeg(width, height, rgba)));

        Assert.Equal((width, height), (png.width, png.height));
        Assert.Equal((width, height), (jpeg.width, jpeg.height));
        // The bottom-right pixel of the image is the texture's last column of its first row.
        int at = rgba.Length - 4;
        Assert.Equal(new Color(rgba[at] / 255f, rgba[at + 1] / 255f, rgba[at + 2] / 255f, 1f), png.GetPixel(width - 1, 0));
        float brightness = (rgba[at] + rgba[at + 1] + rgba[at + 2]) / 3f / 255f;
        Assert.InRange(jpeg.GetPixel(width - 1, 0).r, brightness - 0.02f, brightness + 0.02f);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })]
    public void BytesThatAreNoPictureAreRefusedAndTheTextureStaysAsItWas(byte[] data)
    {
        // The inputs fail at different depths: no bytes, eight bytes that are not the PNG
        // signature, and a sound signature followed by too few bytes for a chunk length.
        var texture = new Texture2D(2, 2, TextureFormat.ARGB32, false);

        Assert.False(texture.LoadImage(data));

        Assert.Equal((2, 2, false), (texture.width, texture.height, texture.hasPixels));
    }

    [Fact]
    public void ATruncatedPngIsRefused()
    {
        byte[] png = TestImages.Png(WIDTH, HEIGHT, TestImages.Gradient(WIDTH, HEIGHT));

        // The first half still begins with a valid signature, so the refusal has to come from what
        // follows it.
        Assert.False(new Texture2D(2, 2).LoadImage(png.AsSpan(0, png.Length / 2)));
    }

    /// <summary>
    /// Small pictures of many pixels (a black 1-bit PNG of 16384 x 16384 is about 32 KB and decodes to 1 GiB):
    /// above the budget of 4096 x 4096 they are refused from the header, before any decoding; at it one loads.
    /// </summary>
    [Theory]
    [InlineData("png", 16384, 16384, true)]
    [InlineData("png", 4097, 4096, true)]
    [InlineData("png", 8_388_609, 2, true)]
    [InlineData("jpeg", 4097, 4096, true)]
    [InlineData("png", 4096, 4096, false)]
    public void APictureWhoseHeaderGivesMorePixelsThanTheBudgetIsRefusedUnreadWithALogLine(string kind, int width, int height, bool refused)
    {
        // The budget is 4096 × 4096 = 16,777,216 pixels. A size of 8,388,609 × 2 exceeds it by
        // only 2, which shows that the product counts and not just the sides.
        byte[] picture = kind == "png" ? BlackPng(width, height) : JpegWithSize(width, height);
        var texture = new Texture2D(2, 2);
        using LogCapture log = Log.Capture();

        Assert.Equal(!refused, texture.LoadImage(picture));

        Assert.Equal(refused ? (2, 2, false) : (width, height, true), (texture.width, texture.height, texture.hasPixels));
        // The message is checked both ways: present with the exact size on a refusal, absent when
        // the picture loads.
        Assert.Equal(refused, log.Messages.Any(m => m.Contains($"A picture of {width}x{height} pixels is refused unread", StringComparison.Ordinal)));
    }

    /// <summary>A black 1-bit greyscale PNG, with sound checksums; its rows are packed as they are made.</summary>
    private static byte[] BlackPng(int width, int height)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // One bit a sample. The four bytes after it stay zero, which in PNG means greyscale, the
        // standard compression and filter methods, and no interlacing.
        header[8] = 1;
        using var packed = new MemoryStream();
        // The inner block closes the compressor before `packed` is read; otherwise the end of the
        // compressed data could be missing from the file.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal))
        {
            // A filter byte, then a bit a pixel.
            var row = new byte[1 + ((width + 7) / 8)];
            // The same zeroed row is written each time: filter 0 and black pixels. Rounding up to
            // whole bytes gives 4097 pixels 513 bytes, plus the filter byte.
            for (int y = 0; y < height; y++)
            {
                zlib.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", packed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, content and checksum. The length counts the content alone, but the
    /// checksum covers the type as well, so both are joined before it is taken.
    /// </summary>
    private static void WriteChunk(MemoryStream png, string type, byte[] content)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, content.Length);
        png.Write(number);
        byte[] typed = [.. type.Select(c => (byte)c), .. content];
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    /// <summary>
    /// Computes the CRC-32 that PNG requires, bit by bit with the reflected polynomial, starting
    /// from all ones and inverting at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }

    /// <summary>A small real JPEG whose frame header is made to give the size: its scan holds the 16 x 8 picture's data only.</summary>
    private static byte[] JpegWithSize(int width, int height)
    {
        byte[] jpeg = TestImages.Jpeg(WIDTH, HEIGHT, TestImages.Gradient(WIDTH, HEIGHT));
        // Finds the first baseline frame marker. Two marker bytes, two length bytes and one
        // precision byte precede the height, hence offsets 5 and 7; each size is 16 bits, so it
        // must not exceed 65535.
        int frame = jpeg.AsSpan().IndexOf([(byte)0xFF, (byte)0xC0]);
        Assert.True(frame > 0, "the JPEG has a baseline frame header");
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(frame + 5), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(frame + 7), (ushort)width);
        return jpeg;
    }

    /// <summary>
    /// Takes the row from the image's top and assumes a picture WIDTH pixels wide, so it does not
    /// suit the tests with other sizes.
    /// </summary>
    private static Color Pixel(byte[] rgba, int x, int row)
    {
        int at = ((row * WIDTH) + x) * 4;
        return new Color(rgba[at] / 255f, rgba[at + 1] / 255f, rgba[at + 2] / 255f, rgba[at + 3] / 255f);
    }
}
