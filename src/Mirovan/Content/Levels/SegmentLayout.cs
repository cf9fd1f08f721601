namespace Mirovan.Content;

/// <summary>
/// A repeatable stretch of a level (a chunk root of its scene): its own strip of ground and buildings,
/// laid out from its own origin forward along z over the level's segment length. Levels past the end of
/// the level list add copies of these in front of the level's main part.
/// </summary>
public sealed class SegmentLayout
{
    public SegmentLayout(BoxLayout? ground, IReadOnlyList<BuildingLayout> buildings)
    {
        Ground = ground;
        Buildings = buildings;
    }

    public BoxLayout? Ground { get; }

    public IReadOnlyList<BuildingLayout> Buildings { get; }

    public int PieceCount => Buildings.Sum(b => b.PieceCount);
}
