using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>A region of a texture used as a picture.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.name = name;
    }

    public string name { get; set; }

    public Texture2D texture { get; }

    /// <summary>The region of the texture, in pixels.</summary>
    public Rect rect { get; }

    /// <summary>The pivot, as a fraction of the region's size.</summary>
    public Vector2 pivot { get; }

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/>.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot, name ?? texture.name);
    }

    /// <summary>A sprite over the whole of <paramref name="texture"/>, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public override string ToString() => name;
}
