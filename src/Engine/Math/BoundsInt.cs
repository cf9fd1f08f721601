namespace Mirovan.Engine.Math;

/// <summary>
/// A box of whole-number cells: <see cref="position"/> is its lowest cell and <see cref="size"/> the number of
/// cells along each axis, so its cells run from position up to, but not including, position + size.
/// </summary>
public readonly record struct BoundsInt(Vector3Int position, Vector3Int size)
{
    /// <summary>The cell one beyond the last along each axis.</summary>
    public Vector3Int max => position + size;

    public int xMin => position.x;

    public int yMin => position.y;

    public int zMin => position.z;

    public int xMax => position.x + size.x;

    public int yMax => position.y + size.y;

    public int zMax => position.z + size.z;

    /// <summary>Whether the cell lies inside the box.</summary>
    public bool Contains(Vector3Int cell) =>
        cell.x >= xMin && cell.x < xMax && cell.y >= yMin && cell.y < yMax && cell.z >= zMin && cell.z < zMax;
}
