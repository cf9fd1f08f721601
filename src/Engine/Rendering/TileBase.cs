using Mirovan.Engine.UI;

namespace Mirovan.Engine.Rendering;

/// <summary>A tile that a tile map's cells can hold; derive from it for tiles with data of their own.</summary>
public class TileBase
{
    public TileBase(string name) => this.name = name;

    public string name { get; set; }

    /// <summary>The picture drawn in the cell (state only).</summary>
    public Sprite? sprite { get; set; }

    public override string ToString() => name;
}
