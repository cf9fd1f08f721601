/*
 * Passes in-memory sources to the same Scan overload that handles the repository's files, with
 * paths chosen to put each text in a room. Market and Rocket supply the declared types, and each
 * row of Uses is a third file, placed in Ads, with the exact types the scan must report for it.
 */
namespace Mirovan.Tests.Architecture;

/// <summary>The source scan on small sources: what counts as a use of another folder's type and what does not.</summary>
public sealed class SourceRoomsTests
{
    /// <summary>
    /// Receipt is nested, so the scan does not record it as a declared type: the full name
    /// Market.Receipt counts as a use of Market, and Receipt alone counts as nothing.
    /// </summary>
    private const string Market = """
        namespace Mirovan.Economy;

        public class Market
        {
            public class Receipt { }
        }

        public enum Level { Low }
        """;

    private const string Rocket = """
        namespace Mirovan.Game.Run;

        public sealed class Rocket { }
        """;

    /// <summary>
    /// In the last row the file's own namespace is searched before its usings, so its own Market
    /// wins and no use is reported.
    /// </summary>
    public static TheoryData<string, string[]> Uses => new()
    {
        { "using Mirovan.Economy;\nnamespace Mirovan.Ads;\nclass A { Market m; }", ["Mirovan.Economy.Market"] },
        { "namespace Mirovan.Ads;\nclass A { global::Mirovan.Economy.Market.Receipt r; }", ["Mirovan.Economy.Market"] },
        { "namespace Mirovan.Ads;\nclass A { object o = new Mirovan.Game.Run.Rocket(); }", ["Mirovan.Game.Run.Rocket"] },
        { "using M = Mirovan.Economy.Market;\nnamespace Mirovan.Ads;\nclass A { }", ["Mirovan.Economy.Market"] },
        { "using static Mirovan.Economy.Market;\nnamespace Mirovan.Ads;\nclass A { }", ["Mirovan.Economy.Market"] },
        { "namespace Mirovan.Economy.Offers;\nclass A { Market m; }", ["Mirovan.Economy.Market"] },
        { "namespace Mirovan.Ads;\n// Market and Mirovan.Game.Run.Rocket in a comment\n/* Rocket */ class A { string s = \"Mirovan.Economy.Market\"; string r = $\"{1}Rocket\"; string t = \"\"\"\n Mirovan.Economy.Market\n \"\"\"; char c = '\"'; }", [] },
        { "namespace Mirovan.Ads;\nclass A { Market m; Rocket r; }", [] },
        { "using Mirovan.Economy;\nnamespace Mirovan.Ads;\nclass A { int Receipt; int level = x.Level; }", [] },
        { "using Mirovan.Economy;\nnamespace Mirovan.Ads;\nclass A { }\nclass Market { Market m; }", [] },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_name_counts_as_a_use_only_where_csharp_would_resolve_it_to_another_folders_type(string ads, string[] used)
    {
        List<RoomReference> references = SourceRooms.Scan(
        [
            ("src/Mirovan/Economy/Market.cs", Market),
            ("src/Mirovan/Game/Run/Rocket.cs", Rocket),
            ("src/Mirovan/Ads/A.cs", ads),
        ]);

        // Compares order and number too, so a type reported twice would fail.
        Assert.Equal(used, references.Where(r => r.From == "Ads").Select(r => r.Type));
        Assert.All(references, r => Assert.Equal("src/Mirovan/Ads/A.cs", r.File));
    }

    [Fact]
    public void A_use_names_its_file_line_and_the_folder_of_the_type()
    {
        RoomReference reference = Assert.Single(SourceRooms.Scan(
        [
            ("src/Mirovan/Game/Run/Rocket.cs", Rocket),
            ("src/Engine/Core/Probe.cs", "namespace Mirovan.Engine.Core;\n\nclass Probe\n{\n    Mirovan.Game.Run.Rocket r;\n}"),
        ]));

        Assert.Equal(new RoomReference("Engine", "Game/Run", "src/Engine/Core/Probe.cs", 5, "Mirovan.Game.Run.Rocket"), reference);
    }
}
