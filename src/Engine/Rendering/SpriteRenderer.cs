using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Engine.Rendering;

/// <summary>Draws a picture in the world with a tint (state only).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    /// <summary>The tint (white unless changed); the material's own colour is separate.</summary>
    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }
}
