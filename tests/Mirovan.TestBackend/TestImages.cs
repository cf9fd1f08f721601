using StbImageWriteSharp;

namespace Mirovan.TestBackend;

/// <summary>
/// Small real pictures made on the spot by the stb image writer: an 8-bit RGBA PNG and a baseline JPEG of the
/// brightness. Pixels are given top row first as (red, green, blue, alpha) bytes; the JPEG keeps only the
/// brightness, written at the highest quality (every quantisation step 1) so that it decodes grey, to within a
/// few levels of what was given.
/// </summary>
public static class TestImages
{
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

    /// <summary>A PNG of the pixels: 8-bit RGBA, lossless.</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        CheckPixels(width, height, rgba);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>A baseline JPEG of the pixels' brightness (the mean of red, green and blue), at quality 100.</summary>
    public static byte[] Jpeg(int width, int height, byte[] rgba)
    {
        CheckPixels(width, height, rgba);
        var brightness = new byte[width * height];
        for (int i = 0; i < brightness.Length; i++)
        {
            int at = i * 4;
            brightness[i] = (byte)System.Math.Round((rgba[at] + rgba[at + 1] + rgba[at + 2]) / 3.0);
        }

        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(brightness, width, height, ColorComponents.Grey, output, 100);
        return output.ToArray();
    }

    private static void CheckPixels(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Four bytes a pixel are needed", nameof(rgba));
        }
    }
}
