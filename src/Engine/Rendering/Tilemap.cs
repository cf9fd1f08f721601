using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// A grid of cells on the object, each holding a tile or nothing (state only). Its bounds are the smallest
/// box of cells that holds every tile set so far; they grow as tiles are set and shrink only through
/// <see cref="CompressBounds"/>, as a painted map keeps its area when tiles are erased.
/// </summary>
public sealed class Tilemap : Behaviour
{
    private readonly Dictionary<Vector3Int, TileBase> m_tiles = [];
    private BoundsInt m_cellBounds;

    /// <summary>The box of cells the map covers.</summary>
    public BoundsInt cellBounds => m_cellBounds;

    /// <summary>The lowest cell of <see cref="cellBounds"/>.</summary>
    public Vector3Int origin => m_cellBounds.position;

    /// <summary>The number of cells of <see cref="cellBounds"/> along each axis.</summary>
    public Vector3Int size => m_cellBounds.size;

    /// <summary>The number of cells holding a tile, anywhere.</summary>
    public int tileCount => m_tiles.Count;

    /// <summary>Puts <paramref name="tile"/> into the cell, or empties it when the tile is none.</summary>
    public void SetTile(Vector3Int cell, TileBase? tile)
    {
        if (tile is null)
        {
            m_tiles.Remove(cell);
            return;
        }

        m_tiles[cell] = tile;
        m_cellBounds = Grow(m_cellBounds, cell);
    }

    /// <summary>The tile in the cell, or none.</summary>
    public TileBase? GetTile(Vector3Int cell) => m_tiles.GetValueOrDefault(cell);

    /// <summary>The tile in the cell when it is a <typeparamref name="T"/>, otherwise none.</summary>
    public T? GetTile<T>(Vector3Int cell)
        where T : TileBase => m_tiles.GetValueOrDefault(cell) as T;

    public bool HasTile(Vector3Int cell) => m_tiles.ContainsKey(cell);

    /// <summary>Empties every cell; the bounds become empty too.</summary>
    public void ClearAllTiles()
    {
        m_tiles.Clear();
        m_cellBounds = default;
    }

    /// <summary>Shrinks the bounds to the cells that still hold a tile (empty when none does).</summary>
    public void CompressBounds()
    {
        BoundsInt bounds = default;
        foreach (Vector3Int cell in m_tiles.Keys)
        {
            bounds = Grow(bounds, cell);
        }

        m_cellBounds = bounds;
    }

    // Empty bounds (no cells) take the cell as they are; others stretch to hold it.
    private static BoundsInt Grow(BoundsInt bounds, Vector3Int cell)
    {
        if (bounds.size == Vector3Int.zero)
        {
            return new BoundsInt(cell, Vector3Int.one);
        }

        Vector3Int min = Vector3Int.Min(bounds.position, cell);
        Vector3Int max = Vector3Int.Max(bounds.max, cell + Vector3Int.one);
        return new BoundsInt(min, max - min);
    }
}
