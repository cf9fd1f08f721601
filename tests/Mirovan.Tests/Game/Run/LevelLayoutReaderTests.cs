/*
 * Checks how level and headquarters descriptions in JSON become layouts, and how faulty ones are
 * refused. Valid texts are read and their buildings compared with worked positions; broken texts
 * must give null and exactly one error line in the host's log. The broken texts are put together
 * from shared fragments at the end of the class, so each differs from a good description in the
 * rule it breaks.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class LevelLayoutReaderTests : IDisposable
{
    /// <summary>
    /// Leaves out the chunk size and the segment's ground, so the test that reads it also covers
    /// what happens without them.
    /// </summary>
    private const string VALID = """
        {
          "client_id": "level_test", "scene": "Level_Test",
          "ground": { "center": [0, -1, 50], "size": [100, 2, 100] },
          "launch_pad": { "center": [0, 0.25, 0], "size": [8, 0.5, 8] },
          "headquarters": [0, 0, 50], "intro_camera": [0, 40, 32],
          "buildings": [ { "at": [-10, 0, 30], "grid": [2, 3, 2], "repeat": [2, 2], "spacing": [20, 15] } ],
          "segment_length": 40,
          "segments": [ { "buildings": [ { "at": [0, 0, 10], "grid": [1, 1, 1] } ] } ]
        }
        """;

    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void A_repeat_stands_for_a_block_of_equal_buildings_row_by_row()
    {
        LevelLayout? level = LevelLayoutReader.ReadLevel(VALID, "test");

        Assert.NotNull(level);
        // x advances first, then z: from (-10, 30) a spacing of 20 gives x = 10, and the second
        // row lies 15 further on at z = 45.
        Assert.Equal(
            [new Vector3(-10f, 0f, 30f), new Vector3(10f, 0f, 30f), new Vector3(-10f, 0f, 45f), new Vector3(10f, 0f, 45f)],
            level.Buildings.Select(b => b.Position));
        // The description gives no chunk size, so this is the default.
        Assert.All(level.Buildings, b => Assert.Equal(new Vector3(2f, 2f, 2f), b.ChunkSize));
        Assert.Equal(40f, level.SegmentLength);
        Assert.Single(level.Segments);
        // A segment may lack a ground, whereas a level without one is refused.
        Assert.Null(level.Segments[0].Ground);
    }

    [Fact]
    public void Setbacks_narrow_the_footprint_and_an_empty_layer_ends_the_building()
    {
        // Three columns, four layers and three rows of chunks 2 x 1 x 2, with a setback of 1 that
        // takes a chunk off each side per layer.
        var building = new BuildingLayout(Vector3.zero, 3, 4, 3, new Vector3(2f, 1f, 2f), 1f, 1);

        List<Vector3> centres = building.ChunkCentres();

        // Layer 0 is the full 3 × 3, layer 1 the middle chunk, layer 2 would be empty.
        Assert.Equal(10, centres.Count);
        // PieceCount has to stop at the same layer as the centres do: 9 + 1 = 10.
        Assert.Equal(building.PieceCount, centres.Count);
        // The footprint is centred on the position: three columns of width 2 sit at -2, 0 and 2,
        // and y is half the chunk height. Index 1 moves along x and index 3 along z, so columns
        // run fastest, then rows, then layers.
        Assert.Equal(new Vector3(-2f, 0.5f, -2f), centres[0]);
        Assert.Equal(new Vector3(0f, 0.5f, -2f), centres[1]);
        Assert.Equal(new Vector3(-2f, 0.5f, 0f), centres[3]);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), centres[9]);

        // Laid out into a list that already holds points, the same centres follow them.
        List<Vector3> appended = [Vector3.one];
        // This overload adds to the list it is given and does not clear it.
        building.ChunkCentres(appended);
        Assert.Equal([Vector3.one, .. centres], appended);
    }

    /// <summary>
    /// Each text is paired with a fragment its log message must contain, usually the field at
    /// fault. The two surrogate cases only ask for the source name.
    /// </summary>
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("""{"client_id": "x", "scene": "../Boot"}""", "\"scene\"")]
    [InlineData("""{"client_id": "", "scene": "A"}""", "\"client_id\"")]
    [InlineData(VALID_WITHOUT_GROUND, "\"ground\" is missing")]
    [InlineData(VALID_ZERO_GRID, "buildings[0].grid")]
    [InlineData(VALID_FRACTION_GRID, "whole numbers")]
    [InlineData(VALID_REPEAT_WITHOUT_SPACING, "\"spacing\" is missing")]
    [InlineData(VALID_TOO_MANY_PIECES, "pieces")]
    [InlineData(VALID_SEGMENTS_WITHOUT_LENGTH, "\"segment_length\" is missing")]
    [InlineData(LONE_SURROGATE_NAME, "broken.json")]
    [InlineData(LONE_SURROGATE_KEY, "broken.json")]
    [InlineData(HUGE_GRIDS_IN_A_SMALL_FILE, "more than 20000 pieces (counted up to buildings[0]")]
    [InlineData(HUGE_GRIDS_IN_SEGMENTS, "more than 20000 pieces (counted up to segments[")]
    public void A_description_that_breaks_a_rule_is_left_out_with_the_reason_logged(string json, string reason)
    {
        Assert.Null(LevelLayoutReader.ReadLevel(json, "broken.json"));

        // Single also fails on a second error, so one broken description may log only one reason.
        LogLine line = Assert.Single(m_host.LogLines, l => l.Level == LogLevel.Error);
        Assert.Contains("broken.json", line.Message, StringComparison.Ordinal);
        Assert.Contains(reason, line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second text has negative coins and the third lacks a client_id; both must give null and
    /// one error.
    /// </summary>
    [Theory]
    [InlineData("""{"client_id": "hq", "grid": [2, 2, 2], "coins": 3, "smoke": 2}""", true)]
    [InlineData("""{"client_id": "hq", "grid": [2, 2, 2], "coins": -1}""", false)]
    [InlineData("""{"grid": [2, 2, 2]}""", false)]
    public void Headquarters_descriptions_are_checked_the_same_way(string json, bool valid)
    {
        HeadquartersLayout? hq = LevelLayoutReader.ReadHeadquarters(json, "hq.json");

        Assert.Equal(valid, hq is not null);
        Assert.Equal(valid ? 0 : 1, m_host.LogLines.Count(l => l.Level == LogLevel.Error));
    }

    /// <summary>
    /// The fields the broken levels have in common. It has no braces and no ground, and it ends in
    /// a comma so another field can follow.
    /// </summary>
    private const string BASE = """
        "client_id": "level_test", "scene": "Level_Test",
        "launch_pad": { "center": [0, 0.25, 0], "size": [8, 0.5, 8] },
        "headquarters": [0, 0, 50], "intro_camera": [0, 40, 32],
        """;

    private const string GROUND = """ "ground": { "center": [0, -1, 50], "size": [100, 2, 100] }, """;

    private const string VALID_WITHOUT_GROUND = "{" + BASE + """ "buildings": [] }""";

    private const string VALID_ZERO_GRID = "{" + BASE + GROUND + """ "buildings": [ { "at": [0, 0, 0], "grid": [0, 1, 1] } ] }""";

    private const string VALID_FRACTION_GRID = "{" + BASE + GROUND + """ "buildings": [ { "at": [0, 0, 0], "grid": [1.5, 1, 1] } ] }""";

    private const string VALID_REPEAT_WITHOUT_SPACING = "{" + BASE + GROUND + """ "buildings": [ { "at": [0, 0, 0], "grid": [1, 1, 1], "repeat": [2, 1] } ] }""";

    /// <summary>
    /// 40 * 40 * 40 is 64,000 pieces, over the limit of 20,000 in a single building.
    /// </summary>
    private const string VALID_TOO_MANY_PIECES = "{" + BASE + GROUND + """ "buildings": [ { "at": [0, 0, 0], "grid": [40, 40, 40] } ] }""";

    private const string VALID_SEGMENTS_WITHOUT_LENGTH = "{" + BASE + GROUND + """ "segments": [ { "buildings": [] } ] }""";

    private const string LONE_SURROGATE_NAME = "{" + BASE + GROUND + """ "name": "Down\udc00town", "buildings": [] }""";

    /// <summary>
    /// The same fault in a property name, which is reached by a different path than a value.
    /// </summary>
    private const string LONE_SURROGATE_KEY = "{" + BASE + GROUND + """ "buildings": [ { "at": [0, 0, 0], "grid": [1, 1, 1], "\ud800x": 1 } ] }""";

    // 400 buildings of 64,000 pieces each from a few bytes: the count stops at the first building past the limit.
    private const string HUGE_GRIDS_IN_A_SMALL_FILE = "{" + BASE + GROUND + """ "buildings": [ { "at": [0, 0, 0], "grid": [40, 40, 40], "repeat": [20, 20], "spacing": [1, 1] } ] }""";

    /// <summary>
    /// The main building's 8,000 pieces are within the limit, so the reported place must be in the
    /// segments.
    /// </summary>
    private const string HUGE_GRIDS_IN_SEGMENTS = "{" + BASE + GROUND + """ "segment_length": 40, "buildings": [ { "at": [0, 0, 0], "grid": [20, 20, 20] } ], "segments": [ { "buildings": [ { "at": [0, 0, 0], "grid": [40, 40, 40], "repeat": [20, 20], "spacing": [1, 1] } ] } ] }""";
}
