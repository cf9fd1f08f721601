using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using StbImageSharp;

namespace Mirovan.Engine.UI;

/// <summary>
/// A picture: its pixel size, name and format, and once an image has been loaded into it its pixels,
/// four bytes a pixel (red, green, blue, alpha), the bottom row first.
/// </summary>
public sealed class Texture2D
{
    /// <summary>
    /// The most pixels a loaded picture may have: 4096 × 4096 (16 Mpx, 64 MiB decoded). The pictures
    /// loaded are banners and cross-promotion pictures from the network, sized for a phone screen
    /// (2.6 Mpx for 1080 × 2400), while a download of 1 MiB can describe a picture of gigabytes.
    /// </summary>
    public const long MAX_PIXELS = 4096L * 4096;

    private const int BYTES_PER_PIXEL = 4;

    /// <summary>Bytes swapped at a time when the rows are flipped: 1 KiB, a row of 256 pixels.</summary>
    private const int FLIP_PIECE_BYTES = 1024;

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
    /// texture as it was when the bytes are no image of either kind, and when the image's header gives it
    /// more than <see cref="MAX_PIXELS"/> pixels or the decoder runs out of memory or stack (both logged);
    /// no exception leaves it.
    /// </summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
        {
            return false;
        }

        byte[] bytes = data.ToArray();
        if (ReadSize(bytes) is not (int pictureWidth, int pictureHeight))
        {
            return false;
        }

        string size = string.Create(CultureInfo.InvariantCulture, $"{pictureWidth}x{pictureHeight}");
        if ((long)pictureWidth * pictureHeight > MAX_PIXELS)
        {
            Log.Warning($"A picture of {size} pixels is refused unread: it is above the {MAX_PIXELS} pixels a picture may have.");
            return false;
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is OutOfMemoryException or InsufficientExecutionStackException)
        {
            Log.Warning($"A picture of {size} pixels is refused: decoding it failed ({e.GetType().Name}).");
            return false;
        }
#pragma warning disable CA1031 // the decoder reports a damaged image with whatever exception its parser hits
        catch (Exception)
#pragma warning restore CA1031
        {
            return false;
        }

        if (image?.Data is null || image.Width <= 0 || image.Height <= 0
            || image.Data.Length != (long)image.Width * image.Height * BYTES_PER_PIXEL)
        {
            return false;
        }

        FlipRows(image.Data, image.Width * BYTES_PER_PIXEL, image.Height);
        width = image.Width;
        height = image.Height;
        m_pixels = image.Data;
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

    /// <summary>The width and height an image's header gives, read without decoding it; null when the bytes are no image the decoder knows.</summary>
    private static (int Width, int Height)? ReadSize(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return ImageInfo.FromStream(stream) is { Width: > 0, Height: > 0 } info ? (info.Width, info.Height) : null;
        }
#pragma warning disable CA1031 // the header reader reports a damaged header with whatever exception its parser hits
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }
    }

    /// <summary>
    /// Puts the rows in the reverse order in place, a piece at a time through a small buffer on the stack:
    /// the decoder gives the top row first, textures keep the bottom row first.
    /// </summary>
    private static void FlipRows(byte[] pixels, int stride, int rows)
    {
        Span<byte> piece = stackalloc byte[FLIP_PIECE_BYTES];
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            for (int offset = 0; offset < stride; offset += FLIP_PIECE_BYTES)
            {
                int length = System.Math.Min(FLIP_PIECE_BYTES, stride - offset);
                Span<byte> upper = pixels.AsSpan((top * stride) + offset, length);
                Span<byte> lower = pixels.AsSpan((bottom * stride) + offset, length);
                upper.CopyTo(piece);
                lower.CopyTo(upper);
                piece[..length].CopyTo(lower);
            }
        }
    }
}
