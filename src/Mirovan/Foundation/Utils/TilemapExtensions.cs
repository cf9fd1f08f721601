using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;

namespace Mirovan.Foundation;

/// <summary>Tiles of a tile map's bounds on its ground layer (z = 0).</summary>
public static class TilemapExtensions
{
    /// <summary>
    /// Every tile of type <typeparamref name="T"/> in the map's bounds at z = 0, row by row from the origin's
    /// y upward and, in each row, from the origin's x rightward; empty cells and tiles of other types are skipped.
    /// </summary>
    public static List<T> GetTiles<T>(this Tilemap tilemap)
        where T : TileBase
    {
        ArgumentNullException.ThrowIfNull(tilemap);
        var tiles = new List<T>();
        BoundsInt bounds = tilemap.cellBounds;
        for (int y = bounds.yMin; y < bounds.yMax; y++)
        {
            for (int x = bounds.xMin; x < bounds.xMax; x++)
            {
                if (tilemap.GetTile<T>(new Vector3Int(x, y, 0)) is { } tile)
                {
                    tiles.Add(tile);
                }
            }
        }

        return tiles;
    }

    /// <summary>The number of cells in the map's bounds at z = 0 that hold a tile of any type.</summary>
    public static int GetNumberOfTiles(this Tilemap tilemap)
    {
        ArgumentNullException.ThrowIfNull(tilemap);
        int count = 0;
        BoundsInt bounds = tilemap.cellBounds;
        for (int y = bounds.yMin; y < bounds.yMax; y++)
        {
            for (int x = bounds.xMin; x < bounds.xMax; x++)
            {
                if (tilemap.HasTile(new Vector3Int(x, y, 0)))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
