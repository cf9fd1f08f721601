namespace Mirovan.Engine.UI;

/// <summary>A picture's pixel size and name; the pixels themselves are not kept.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        this.name = name;
    }

    public string name { get; set; }

    public int width { get; }

    public int height { get; }

    public override string ToString() => $"{name} ({width}x{height})";
}
