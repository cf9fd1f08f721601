/*
 * Checks GetTiles and GetNumberOfTiles on maps that each test fills by hand, with a GameHost alive
 * around them. The tile names show which cells were returned and in which order.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation;

/// <summary>Tiles collected from a tile map's ground layer, row by row.</summary>
[Collection("GameHost")]
public sealed class TilemapExtensionsTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TilesOfTheAskedTypeComeRowByRowFromTheOriginSkippingEmptyCellsAndOtherLayers()
    {
        Tilemap map = new GameObject("Grid").AddComponent<Tilemap>();
        // Tiles are set out of order, so the expected order can only come from position: y = -1,
        // then 0, then 1, with x rising inside a row.
        map.SetTile(new Vector3Int(1, 1, 0), new RoadTile("b"));
        map.SetTile(new Vector3Int(-2, 1, 0), new RoadTile("a"));
        map.SetTile(new Vector3Int(0, -1, 0), new RoadTile("first"));
        map.SetTile(new Vector3Int(0, 0, 0), new TileBase("grass"));
        map.SetTile(new Vector3Int(1, 0, 1), new RoadTile("upper layer"));
        map.SetTile(new Vector3Int(3, 3, 0), new RoadTile("erased"));
        map.SetTile(new Vector3Int(3, 3, 0), null);

        Assert.Equal(["first", "a", "b"], map.GetTiles<RoadTile>().Select(t => t.name));
        Assert.Equal(["first", "grass", "a", "b"], map.GetTiles<TileBase>().Select(t => t.name));
        Assert.Equal(4, map.GetNumberOfTiles());
        // The bounds still cover the erased cell and the upper layer: x from -2 to 3 is 6, y from
        // -1 to 3 is 5, z from 0 to 1 is 2.
        Assert.Equal(new BoundsInt(new Vector3Int(-2, -1, 0), new Vector3Int(6, 5, 2)), map.cellBounds);
    }

    [Fact]
    public void AnEmptyMapHasNoTiles()
    {
        Tilemap map = new GameObject("Grid").AddComponent<Tilemap>();

        Assert.Empty(map.GetTiles<TileBase>());
        Assert.Equal(0, map.GetNumberOfTiles());
    }

    private sealed class RoadTile(string name) : TileBase(name);
}
