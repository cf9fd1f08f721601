using Mirovan.Engine.Math;

namespace Mirovan.Content;

/// <summary>
/// One level as data: its client id and scene, the main part (ground, launch pad, buildings, the
/// headquarters' place and the intro camera) and the repeatable segments that levels past the end of
/// the level list add. Positions of the main part are relative to the level's origin, where the rocket
/// starts; the headquarters' place is normally at z = 50.
/// </summary>
public sealed class LevelLayout
{
    public LevelLayout(
        string clientId,
        string scene,
        string name,
        BoxLayout ground,
        BoxLayout launchPad,
        Vector3 headquarters,
        Vector3 introCamera,
        IReadOnlyList<BuildingLayout> buildings,
        float segmentLength,
        IReadOnlyList<SegmentLayout> segments)
    {
        ClientId = clientId;
        Scene = scene;
        Name = name;
        Ground = ground;
        LaunchPad = launchPad;
        Headquarters = headquarters;
        IntroCamera = introCamera;
        Buildings = buildings;
        SegmentLength = segmentLength;
        Segments = segments;
    }

    /// <summary>Matched with the level document's client id.</summary>
    public string ClientId { get; }

    /// <summary>The scene's name; its resource path is "Scenes/Levels/" followed by it.</summary>
    public string Scene { get; }

    public string Name { get; }

    public BoxLayout Ground { get; }

    public BoxLayout LaunchPad { get; }

    /// <summary>Where the headquarters' placeholder stands.</summary>
    public Vector3 Headquarters { get; }

    /// <summary>Where the intro camera starts (the intro moves it from above the headquarters).</summary>
    public Vector3 IntroCamera { get; }

    public IReadOnlyList<BuildingLayout> Buildings { get; }

    /// <summary>How far apart the segments stand along z.</summary>
    public float SegmentLength { get; }

    public IReadOnlyList<SegmentLayout> Segments { get; }

    /// <summary>Pieces of the main part (without the headquarters, whose template is apart).</summary>
    public int MainPieceCount => Buildings.Sum(b => b.PieceCount);
}
