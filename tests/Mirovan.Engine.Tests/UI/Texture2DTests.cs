using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.TestBackend;

namespace Mirovan.Engine.Tests.UI;

public sealed class Texture2DTests
{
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
                int at = (((HEIGHT - 1 - y) * WIDTH) + x) * 4;
                float expected = (rgba[at] + rgba[at + 1] + rgba[at + 2]) / 3f / 255f;
                Color pixel = texture.GetPixel(x, y);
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
        var texture = new Texture2D(2, 2, TextureFormat.ARGB32, false);

        Assert.False(texture.LoadImage(data));

        Assert.Equal((2, 2, false), (texture.width, texture.height, texture.hasPixels));
    }

    [Fact]
    public void ATruncatedPngIsRefused()
    {
        byte[] png = TestImages.Png(WIDTH, HEIGHT, TestImages.Gradient(WIDTH, HEIGHT));

        Assert.False(new Texture2D(2, 2).LoadImage(png.AsSpan(0, png.Length / 2)));
    }

    private static Color Pixel(byte[] rgba, int x, int row)
    {
        int at = ((row * WIDTH) + x) * 4;
        return new Color(rgba[at] / 255f, rgba[at + 1] / 255f, rgba[at + 2] / 255f, rgba[at + 3] / 255f);
    }
}
