using Mirovan.Engine.Math;

namespace Mirovan.Content;

/// <summary>
/// A pre-broken building: a grid of box chunks standing on the ground with its footprint centred on
/// <see cref="Position"/>. Layer by layer from the ground up, a setback of n narrows the footprint by one
/// chunk on every side after each n layers (0 keeps the building a plain block); a layer that would be
/// empty ends the building.
/// </summary>
public sealed class BuildingLayout
{
    public BuildingLayout(Vector3 position, int columns, int layers, int rows, Vector3 chunkSize, float coinMultiplier, int setback)
    {
        Position = position;
        Columns = columns;
        Layers = layers;
        Rows = rows;
        ChunkSize = chunkSize;
        CoinMultiplier = coinMultiplier;
        Setback = setback;
    }

    /// <summary>Centre of the footprint at ground level, relative to the root that holds the building.</summary>
    public Vector3 Position { get; }

    /// <summary>Chunks along x.</summary>
    public int Columns { get; }

    /// <summary>Chunks along y (storeys).</summary>
    public int Layers { get; }

    /// <summary>Chunks along z.</summary>
    public int Rows { get; }

    public Vector3 ChunkSize { get; }

    public float CoinMultiplier { get; }

    public int Setback { get; }

    /// <summary>Full height of the building.</summary>
    public float Height => Layers * ChunkSize.y;

    /// <summary>The number of chunks the building breaks into.</summary>
    public int PieceCount
    {
        get
        {
            int count = 0;
            for (int layer = 0; layer < Layers; layer++)
            {
                int inset = Inset(layer);
                int columns = Columns - (2 * inset);
                int rows = Rows - (2 * inset);
                if (columns <= 0 || rows <= 0)
                {
                    break;
                }

                count += columns * rows;
            }

            return count;
        }
    }

    /// <summary>
    /// The centre of every chunk relative to the building's own origin (its footprint centre at ground
    /// level), layer by layer from the ground, each layer row by row along z, each row along x.
    /// </summary>
    public List<Vector3> ChunkCentres()
    {
        var centres = new List<Vector3>(PieceCount);
        ChunkCentres(centres);
        return centres;
    }

    /// <summary>Appends the centre of every chunk, in the order of <see cref="ChunkCentres()"/>, to <paramref name="centres"/>.</summary>
    public void ChunkCentres(List<Vector3> centres)
    {
        ArgumentNullException.ThrowIfNull(centres);
        for (int layer = 0; layer < Layers; layer++)
        {
            int inset = Inset(layer);
            if (Columns - (2 * inset) <= 0 || Rows - (2 * inset) <= 0)
            {
                break;
            }

            float y = (layer + 0.5f) * ChunkSize.y;
            for (int row = inset; row < Rows - inset; row++)
            {
                float z = (row - ((Rows - 1) * 0.5f)) * ChunkSize.z;
                for (int column = inset; column < Columns - inset; column++)
                {
                    float x = (column - ((Columns - 1) * 0.5f)) * ChunkSize.x;
                    centres.Add(new Vector3(x, y, z));
                }
            }
        }
    }

    private int Inset(int layer) => Setback > 0 ? layer / Setback : 0;
}
