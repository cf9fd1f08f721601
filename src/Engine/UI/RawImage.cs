using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>A picture element showing a texture (or a region of it) directly.</summary>
public class RawImage : Graphic
{
    /// <summary>The texture, or none for a plain coloured rectangle.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>The region of the texture shown, in fractions of its size.</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
