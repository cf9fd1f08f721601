namespace Mirovan.Engine.Rendering;

/// <summary>A picture: its name and size in pixels. The stand-in keeps no pixels beyond what a subclass holds.</summary>
public class Texture
{
    public Texture(string name, int width, int height)
    {
        this.name = name;
        this.width = System.Math.Max(0, width);
        this.height = System.Math.Max(0, height);
    }

    public string name { get; set; }

    public int width { get; protected set; }

    public int height { get; protected set; }

    public override string ToString() => name;
}
