/*
 * Compares the type uses that SourceRooms finds in the source on disk with two hand-kept tables,
 * Edges and TwoWayPairs. SourceRooms.References is filled once when the class is initialised, so
 * the tests read the same list and can run in any order. Each table is checked both ways: a use
 * that the table lacks fails, and so does an entry the source no longer bears out. A new mutual
 * dependency therefore needs both directions in Edges and one entry in TwoWayPairs. The engine
 * rule stands outside the tables, and the last test pins how a path is turned into a folder name.
 */
namespace Mirovan.Tests.Architecture;

/// <summary>
/// Which folder may use which other folder's types. The subsystems meet through the facades
/// (<c>Corvane</c>, <c>Velmora</c> and the start-up in Foundation), their events and the interfaces they
/// name; every edge of today is listed here with its reason, so a new one (or a new two-way pair) fails
/// with the file and the type that made it, and is either removed or added here with its reason.
/// </summary>
public sealed class RoomGraphTests
{
    /// <summary>
    /// Shared reason for the edges into Foundation that need no wording of their own. The tests
    /// here compare only the folder names, so the reasons are for readers and can be reworded
    /// freely.
    /// </summary>
    private const string Facade = "the facades Corvane and Velmora, the singletons, events and utilities every subsystem shares";

    /// <summary>Every allowed edge: from, to, why. The engine uses none of the rooms above it.</summary>
    public static readonly (string From, string To, string Why)[] Edges =
    [
        ("Foundation", "Engine", "the SDK runs on the engine"),
        ("Settings", "Engine", "the SDK runs on the engine"),
        ("Kit", "Engine", "the game runs on the engine"),
        ("Game/Run", "Engine", "the game runs on the engine"),
        ("Game/Screens", "Engine", "the game runs on the engine"),
        ("Server", "Engine", "the SDK runs on the engine (HTTP, the device, NRBF)"),
        ("Analytics", "Engine", "the SDK runs on the engine"),
        ("Ads", "Engine", "the SDK runs on the engine (the vendors' stand-ins)"),
        ("Economy", "Engine", "the SDK runs on the engine"),
        ("Consent", "Engine", "the SDK runs on the engine"),
        ("Content", "Engine", "scenes and levels are built of engine objects"),

        ("Settings", "Foundation", Facade),
        ("Kit", "Foundation", Facade),
        ("Game/Run", "Foundation", Facade),
        ("Game/Screens", "Foundation", Facade),
        ("Server", "Foundation", Facade),
        ("Analytics", "Foundation", Facade),
        ("Ads", "Foundation", Facade),
        ("Economy", "Foundation", Facade),
        ("Consent", "Foundation", Facade),
        ("Content", "Foundation", "the scenes hold the start-up component and the shared UI and audio parts"),

        ("Foundation", "Settings", "the start-up loads the settings and Velmora hands them out"),
        ("Foundation", "Server", "the start-up creates the server client, Corvane reaches it, and the list of the SDK's document types"),
        ("Foundation", "Analytics", "the start-up creates the analytics and Corvane reaches them"),
        ("Foundation", "Ads", "the start-up creates the ads and the cross-promotion and Corvane reaches them"),
        ("Foundation", "Economy", "the start-up creates the market, Corvane reaches it, and the list of the SDK's document types"),
        ("Foundation", "Consent", "the start-up creates consent and rating and Corvane reaches them; the list of the SDK's document types"),
        ("Foundation", "Game/Screens", "the start-up takes the game's server interface, the server client's delegate"),

        ("Settings", "Server", "the settings are server documents bound through the document mapping"),

        ("Server", "Analytics", "the player handler reports a new player and the advertising id as schema events"),
        ("Server", "Consent", "the player handler sends the consent record with the player"),

        ("Analytics", "Server", "the schema stream and the analytics upload go through the server client"),
        ("Analytics", "Settings", "sampling and the schema stream are set by the settings"),

        ("Ads", "Analytics", "ad impressions and rewards are schema events"),
        ("Ads", "Consent", "ads wait for consent and follow its answers"),
        ("Ads", "Economy", "a purchase (no ads) is heard through the market's events"),
        ("Ads", "Server", "the cross-promotion campaigns are server documents fetched through the client"),
        ("Ads", "Settings", "placements, waterfalls and mediation are set by the settings"),

        ("Economy", "Analytics", "currency and item changes are schema events"),
        ("Economy", "Server", "products, banks and the journal are server documents and requests"),
        ("Economy", "Settings", "the journal's upload is set by the settings"),

        ("Consent", "Ads", "consent given or refused is passed to the ads manager"),
        ("Consent", "Analytics", "the consent popup reports its answer"),
        ("Consent", "Server", "the consent record is a server document"),
        ("Consent", "Settings", "consent and rating are set by the settings"),

        ("Kit", "Analytics", "the kit's popups and upgrades report player interactions and progression"),
        ("Kit", "Settings", "upgrades, prize boxes and offline earnings are set by the settings"),
        ("Kit", "Game/Run", "the kit's upgrade manager and scene handler take the project's upgrades, events and scene references"),
        ("Kit", "Game/Screens", "the offline-earnings popup holds the game's video earnings buttons"),

        ("Game/Run", "Game/Screens", "the run drives the screens, checkpoints and the project's analytics handler"),
        ("Game/Run", "Kit", "the run uses the kit's upgrades, progress and cosmetics"),
        ("Game/Run", "Server", "the levels are server documents; the game's server interface registers them"),
        ("Game/Run", "Settings", "the run is set by the settings"),

        ("Game/Screens", "Analytics", "the game-over screen reports its statistics"),
        ("Game/Screens", "Game/Run", "the screens show and steer the run"),
        ("Game/Screens", "Kit", "the screens use the kit's touch areas, cosmetics and progress"),
        ("Game/Screens", "Server", "the game's server interface is the server client's delegate"),
        ("Game/Screens", "Settings", "the screens and minigames are set by the settings"),

        ("Content", "Settings", "the boot scene holds the settings' interface"),
        ("Content", "Kit", "templates of the kit's parts"),
        ("Content", "Game/Run", "templates of the run's parts and the levels"),
        ("Content", "Game/Screens", "templates of the screens and minigames"),
        ("Content", "Analytics", "the boot scene holds the analytics component"),
        ("Content", "Ads", "templates of the cross-promotion's parts"),
        ("Content", "Economy", "the boot scene holds the market's interface"),
        ("Content", "Consent", "templates of the consent and rating popups"),
    ];

    /// <summary>Rooms that use each other today, and why the two stay together.</summary>
    public static readonly (string A, string B, string Why)[] TwoWayPairs =
    [
        ("Foundation", "Settings", "the facades hand out the settings, which read the clock and the facades"),
        ("Foundation", "Server", "the facades hand out the server client, which uses the shared utilities"),
        ("Foundation", "Analytics", "the facades hand out the analytics, which read the facades"),
        ("Foundation", "Ads", "the facades hand out the ads, which read the facades"),
        ("Foundation", "Economy", "the facades hand out the market, which reads the facades"),
        ("Foundation", "Consent", "the facades hand out consent, which reads the facades"),
        ("Foundation", "Game/Screens", "the start-up takes the game's server interface"),
        ("Server", "Analytics", "analytics upload through the client; the client reports new players"),
        ("Server", "Consent", "the consent record is a document; the client sends it with the player"),
        ("Ads", "Consent", "ads follow consent; consent tells the ads manager"),
        ("Kit", "Game/Run", "the kit's upgrade manager takes the project's upgrades"),
        ("Kit", "Game/Screens", "the offline-earnings popup holds the game's buttons"),
        ("Game/Run", "Game/Screens", "the run and its screens drive each other"),
    ];

    /// <summary>
    /// An edge from a folder to itself is never needed, because the scan skips a type that is also
    /// declared in the using file's own room. A partial type declared in two other rooms is
    /// reported once for each, so both edges must be listed.
    /// </summary>
    [Fact]
    public void Every_folder_uses_only_the_folders_listed_with_a_reason()
    {
        // The reason is dropped and direction is kept: ("Ads", "Server") allows ads to use server
        // types but does not allow the server to use those of the ads.
        var allowed = Edges.Select(e => (e.From, e.To)).ToHashSet();

        // The scan reports a type once per file and target room, at its first use there. Removing
        // the use on the reported line can therefore bring up a later line of the same file on the
        // next run.
        string[] unlisted = [.. SourceRooms.References
            .Where(r => !allowed.Contains((r.From, r.To)))
            .Select(r => r.ToString())];

        // The uses are joined into the message so that one failing run shows them all, each with
        // its file, line and type.
        Assert.True(unlisted.Length == 0, "Uses of another folder's types that no listed edge allows:\n" + string.Join('\n', unlisted));
    }

    /// <summary>
    /// Keeps the table from outliving the code: when the last file of Kit that names an Analytics
    /// type stops doing so, the edge ("Kit", "Analytics") has to go too.
    /// </summary>
    [Fact]
    public void Every_listed_edge_is_still_used_and_listed_once()
    {
        var used = SourceRooms.References.Select(r => (r.From, r.To)).ToHashSet();

        // Each stale edge is turned into a sentence first, so the failure output itself says what
        // to drop.
        Assert.Empty(Edges.Where(e => !used.Contains((e.From, e.To))).Select(e => $"{e.From} -> {e.To} is used no more: drop it from the list"));
        // Grouping is by folders alone, so the same edge given twice with different reasons fails.
        // The set lookups would hide such a repeat.
        Assert.Empty(Edges.GroupBy(e => (e.From, e.To)).Where(g => g.Count() > 1).Select(g => g.Key));
        // RoomOf builds a name from the path without consulting Rooms, so a new source folder can
        // have edges that are both used and listed. This check fails until that folder is added to
        // Rooms as well.
        Assert.All(Edges, e => Assert.Contains(e.From, SourceRooms.Rooms));
        Assert.All(Edges, e => Assert.Contains(e.To, SourceRooms.Rooms));
    }

    /// <summary>
    /// Edges judges each direction separately, so listing ("Economy", "Ads") beside ("Ads",
    /// "Economy") would satisfy the tests above, and the mutual use is caught here. Only direct
    /// pairs are compared; a longer loop, such as Ads to Economy to Server to Consent and back to
    /// Ads, is not looked for.
    /// </summary>
    [Fact]
    public void No_two_folders_use_each_other_beyond_the_listed_pairs()
    {
        var used = SourceRooms.References.Select(r => (r.From, r.To)).ToHashSet();
        // Both orders are added, so a pair may be written either way round in the table.
        var listed = TwoWayPairs.SelectMany(p => new[] { (p.A, p.B), (p.B, p.A) }).ToHashSet();

        // The ordinal comparison keeps one direction of each pair, so Ads and Economy would be
        // reported once, from the Ads side. The message gives one sample use for each direction;
        // the inner First finds a match because the filter has already required the reverse use.
        string[] cycles = [.. SourceRooms.References
            .Where(r => string.CompareOrdinal(r.From, r.To) < 0 && used.Contains((r.To, r.From)) && !listed.Contains((r.From, r.To)))
            .GroupBy(r => (r.From, r.To))
            .Select(g => $"{g.Key.From} <-> {g.Key.To}: {g.First()}; back: {SourceRooms.References.First(r => (r.From, r.To) == (g.Key.To, g.Key.From))}")];

        Assert.True(cycles.Length == 0, "Folders that now use each other:\n" + string.Join('\n', cycles));
        // A pair stays listed only while both directions are in use; losing either one fails here.
        Assert.Empty(TwoWayPairs.Where(p => !(used.Contains((p.A, p.B)) && used.Contains((p.B, p.A)))).Select(p => $"{p.A} <-> {p.B} is one-way now: drop it"));
    }

    /// <summary>
    /// Consults no table, so adding an edge from Engine to Edges would satisfy the first test but
    /// still fail this one.
    /// </summary>
    [Fact]
    public void The_engine_uses_nothing_of_the_sdk_or_the_game()
    {
        Assert.Empty(SourceRooms.References.Where(r => r.From == "Engine").Select(r => r.ToString()));
    }

    /// <summary>
    /// The second path segment decides for the engine, whatever lies below it. Under src/Mirovan
    /// the third segment is the room, except that Game is split one level deeper:
    /// Game/Run/Levels/Level.cs gives Game/Run, and Levels is ignored.
    /// </summary>
    [Theory]
    [InlineData("src/Engine/Physics/World.cs", "Engine")]
    [InlineData("src/Mirovan/Game/Run/Levels/Level.cs", "Game/Run")]
    [InlineData("src/Mirovan/Game/Screens/StartScreen.cs", "Game/Screens")]
    [InlineData("src/Mirovan/Server/Server.cs", "Server")]
    public void A_file_belongs_to_the_folder_it_lies_in(string path, string room)
    {
        Assert.Equal(room, SourceRooms.RoomOf(path));
    }
}
