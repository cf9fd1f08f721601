using Mirovan.Engine.Math;
using StbImageSharp;

namespace Mirovan.Engine.UI;

/// <summary>
/// A picture: its pixel size, name and format, and once an image has been loaded into it its pixels,
/// four bytes a pixel (red, green, blue, alpha), the bottom row first.
/// </summary>
public sealed class Texture2D
{
    private const int BYTES_PER_PIXEL = 4;

    private byte[]? m_pixels;

    public Texture2D(int width, int height, string name = "")
        : this(width, height, TextureFormat.RGBA32, false)
    {
        this.name = name;
    }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        this.format = format;
        mipmapCount = mipChain ? 1 + (int)System.Math.Log2(System.Math.Max(1, System.Math.Max(width, height))) : 1;
        name = string.Empty;
    }

    public string name { get; set; }

    public int width { get; private set; }

    public int height { get; private set; }

    public TextureFormat format { get; }

    /// <summary>1 for a texture without mipmaps.</summary>
    public int mipmapCount { get; }

    /// <summary>Whether pixels have been loaded.</summary>
    public bool hasPixels => m_pixels is not null;

    /// <summary>
    /// Decodes a PNG or JPEG image into this texture, which takes the image's size. Answers false and keeps the
    /// texture as it was when the bytes are no image of either kind.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
        {
            return false;
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
#pragma warning disable CA1031 // the decoder reports a damaged image with whatever exception its parser hits
        catch (Exception)
#pragma warning restore CA1031
        {
            return false;
        }

        if (image?.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            return false;
        }

        // The decoder gives the top row first; textures keep the bottom row first.
        int stride = image.Width * BYTES_PER_PIXEL;
        var pixels = new byte[stride * image.Height];
        for (int row = 0; row < image.Height; row++)
        {
            Array.Copy(image.Data, row * stride, pixels, (image.Height - 1 - row) * stride, stride);
        }

        width = image.Width;
        height = image.Height;
        m_pixels = pixels;
        return true;
    }

    /// <summary>The pixel at column x and row y (row 0 at the bottom); clear black before any image was loaded.</summary>
    public Color GetPixel(int x, int y)
    {
        if (m_pixels is null || (uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        int at = ((y * width) + x) * BYTES_PER_PIXEL;
        return new Color(m_pixels[at] / 255f, m_pixels[at + 1] / 255f, m_pixels[at + 2] / 255f, m_pixels[at + 3] / 255f);
    }

    public override string ToString() => $"{name} ({width}x{height})";
}
