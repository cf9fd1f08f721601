/*
 * Checks how competitors are ordered, when a change of order is announced, and how single rows,
 * the fixed-row widget and the list widget display the result. The helpers create competitors and
 * hand-wired rows, a host step lets the engine sort and redraw, and the assertions then read
 * either the list or the text in the rows. The ranking is static and shared, so the cases sit in
 * the "GameHost" collection, which xUnit does not run in parallel with itself. A change to points
 * shows in the order only after a later step, which is why nearly every case steps before it
 * asserts.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using VLGameplay;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class RankingTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each case gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly KitHost m_kit = new();

    public void Dispose() => m_kit.Dispose();

    private GameHost Host => m_kit.Host;

    private static RankedPlayer Player(string name, int points, bool local = false)
    {
        RankedPlayer player = new GameObject(name).AddComponent<RankedPlayer>();
        player.Init(name, local);
        player.SetPoints(points);
        return player;
    }

    /// <summary>Competitors from "name:points" entries, a trailing "*" marking the local player.</summary>
    private static void Players(string entries)
    {
        // "C:30*" splits into "C" and "30*"; the star sets the local flag and is trimmed before
        // the number is parsed. An entry without a colon fails on parts[1], so an empty string
        // cannot be passed in.
        foreach (string entry in entries.Split(','))
        {
            string[] parts = entry.Split(':');
            bool local = parts[1].EndsWith('*');
            Player(parts[0], int.Parse(parts[1].TrimEnd('*'), System.Globalization.CultureInfo.InvariantCulture), local);
        }
    }

    private static string Order() => string.Join(',', Ranking.RankedPlayers.Select(p => p.Name));

    /// <summary>
    /// Assigns the text and image fields that the cases read back, so that Init has somewhere to
    /// write. The background sits on the row's own object and the others on children of it.
    /// </summary>
    private static RankingCell Row(string name, Transform? parent = null)
    {
        var row = new GameObject(name, parent);
        RankingCell cell = row.AddComponent<RankingCell>();
        cell.m_nameText = new GameObject("Name", row.transform).AddComponent<Text>();
        cell.m_pointsText = new GameObject("Points", row.transform).AddComponent<Text>();
        cell.m_positionText = new GameObject("Position", row.transform).AddComponent<Text>();
        cell.m_background = row.AddComponent<Image>();
        cell.m_icon = new GameObject("Badge", row.transform).AddComponent<Image>();
        return cell;
    }

    /// <summary>
    /// An inactive row answers "hidden" whatever its texts still hold, so stale text in a hidden
    /// row cannot fail a comparison. An active one reads as position, name and points, such as "2 B
    /// 20pts".
    /// </summary>
    private static string Shown(RankingCell row) =>
        row.gameObject.activeSelf ? $"{row.m_positionText!.text} {row.m_nameText!.text} {row.m_pointsText!.text}" : "hidden";

    /// <summary>
    /// In the first case B leads with 50, and C passes A at 30 points only because C is local. In
    /// the fourth, Bo and Amy tie at 2 without a local player, so the later name, Bo, comes first.
    /// </summary>
    [Theory]
    [InlineData("A:30,B:50,C:30*", "B,C,A")]
    [InlineData("Anna:10,Boris:10", "Boris,Anna")]
    [InlineData("Anna:10*,Boris:10", "Anna,Boris")]
    [InlineData("Zed:1,Amy:2,Kai:3,Bo:2", "Kai,Bo,Amy,Zed")]
    [InlineData("Lone:0", "Lone")]
    public void TheOrderIsPointsThenTheLocalPlayerThenNamesDescending(string entries, string order)
    {
        Players(entries);

        Host.Step();

        Assert.Equal(order, Order());
    }

    [Fact]
    public void SeveralChangesInOneFrameSortOnceAfterTheFramesUpdates()
    {
        RankedPlayer a = Player("A", 10);
        RankedPlayer b = Player("B", 20);
        Host.Step();
        var announced = new List<string>();
        // The handler records the order as it stands at the moment of the announcement, so the
        // entry also proves that the list was sorted before listeners were called.
        Ranking.RankingChanged += () => announced.Add(Order());
        Scorer scorer = new GameObject("Scorer").AddComponent<Scorer>();
        scorer.Player = a;
        scorer.Seen = announced;
        Host.Step();

        // A climbs from 10 to 40 in three additions and passes B's 20, yet one entry is recorded
        // for all three.
        Assert.Equal(["A,B"], announced);
        // Zero says two things: the scorer's update did run, since the value starts at -1, and
        // nothing had been announced by the end of it.
        Assert.Equal(0, scorer.AnnouncedDuringUpdate);
        Assert.Equal(40, a.Points);

        Host.StepFrames(3);
        Assert.Single(announced);
        // Adding zero points leaves the order alone but still counts as a change, so a second
        // announcement follows. The three idle frames before it brought none.
        b.AddPoints(0);
        Host.Step();
        Assert.Equal(2, announced.Count);
    }

    [Fact]
    public void InitAndResetChangeNothingUntilTheNextAnnouncedChange()
    {
        RankedPlayer a = Player("A", 10);
        RankedPlayer b = Player("B", 20);
        Host.Step();
        int announcements = 0;
        Ranking.RankingChanged += () => announcements++;

        // Neither Reset, Init nor ChangeName asks for a sort, so the list keeps its old order and
        // shows only the new name.
        b.Reset();
        a.Init("A", isLocalPlayer: false);
        a.ChangeName("Aaron");
        Host.Step();
        Assert.Equal((0, "B,Aaron"), (announcements, Order()));

        // The added point triggers the sort that also takes in the earlier reset. On a tie B would
        // come first, names being descending, so "Aaron,B" shows that B now has fewer points than
        // Aaron.
        a.AddPoints(1);
        Host.Step();
        Assert.Equal((1, "Aaron,B"), (announcements, Order()));
    }

    [Fact]
    public void ADestroyedCompetitorLeavesTheListWithoutAnAnnouncement()
    {
        Players("A:30,B:20,C:10");
        RealTimeRankingWidget widget = Widget(3, extra: false);
        Host.Step();
        int announcements = 0;
        Ranking.RankingChanged += () => announcements++;

        EngineObject.Destroy(GameObject.Find("B"));
        Host.Step();

        Assert.Equal((0, "A,C"), (announcements, Order()));
        // The list has already dropped B, but the widget redraws on announcements, so its second
        // row keeps the old text until one comes.
        Assert.Equal("2 B 20pts", Shown(widget.m_elements[1]));

        // Index 1 is now C, whose 10 points become 11. The announcement makes the widget redraw, C
        // moves up to the second row and the third has nobody left to show.
        Ranking.RankedPlayers[1].AddPoints(1);
        Host.Step();
        Assert.Equal(["1 A 30pts", "2 C 11pts", "hidden"], widget.m_elements.Select(Shown));
    }

    [Fact]
    public void ANewHostStartsWithAnEmptyRanking()
    {
        Players("A:1,B:2");
        Host.Step();

        // The list is static and would outlive the host by itself, so starting a new host has to
        // empty it.
        m_kit.Relaunch();

        Assert.Empty(Ranking.RankedPlayers);
    }

    /// <summary>
    /// Builds the widget on an inactive holder and activates it once the rows are assigned, so that
    /// its start-up finds them in place. Without the extra row, m_extraElement stays null and must
    /// not be read by the case.
    /// </summary>
    private RealTimeRankingWidget Widget(int rows, bool extra)
    {
        var holder = new GameObject("Ranking");
        holder.SetActive(false);
        RealTimeRankingWidget widget = holder.AddComponent<RealTimeRankingWidget>();
        widget.m_elements = [.. Enumerable.Range(1, rows).Select(i => Row($"Row{i}", holder.transform))];
        widget.m_extraElement = extra ? Row("Extra", holder.transform) : null;
        holder.SetActive(true);
        return widget;
    }

    [Fact]
    public void FixedRowsBeyondTheCompetitorsHide()
    {
        Players("A:30,B:20,C:10");
        RealTimeRankingWidget widget = Widget(5, extra: true);
        Host.Step();

        Assert.Equal(["1 A 30pts", "2 B 20pts", "3 C 10pts", "hidden", "hidden"], widget.m_elements.Select(Shown));
        Assert.Equal("hidden", Shown(widget.m_extraElement!));
    }

    /// <summary>
    /// With 5 points Me ranks last of eight and falls outside the five fixed rows, so the extra row
    /// shows 8, the rank, and not 6, the row's place on screen. At 75 points only 90 and 80 are
    /// ahead, so Me takes the third fixed row and the extra one hides.
    /// </summary>
    [Fact]
    public void TheExtraRowShowsTheLocalPlayerBelowTheFixedRowsWithItsTruePosition()
    {
        Players("P1:90,P2:80,P3:70,P4:60,P5:50,P6:40,P7:30");
        RankedPlayer me = Player("Me", 5, local: true);
        RealTimeRankingWidget widget = Widget(5, extra: true);
        Host.Step();

        Assert.Equal("8 Me 5pts", Shown(widget.m_extraElement!));
        Assert.Equal("5 P5 50pts", Shown(widget.m_elements[4]));

        me.SetPoints(75);
        Host.Step();
        Assert.Equal("3 Me 75pts", Shown(widget.m_elements[2]));
        Assert.Equal("hidden", Shown(widget.m_extraElement!));
    }

    [Theory]
    [InlineData("")]
    [InlineData("A:3,B:2")]
    public void WithoutALocalPlayerTheExtraRowStaysHidden(string entries)
    {
        // Splitting an empty string still yields one empty entry, which Players could not parse.
        if (entries.Length > 0)
        {
            Players(entries);
        }

        RealTimeRankingWidget widget = Widget(1, extra: true);
        Host.Step();
        // Requests an announcement directly, so that the redraw is also exercised with no
        // competitors at all.
        Ranking.ScoreChanged();
        Host.Step();

        Assert.Equal("hidden", Shown(widget.m_extraElement!));
        Assert.Equal(entries.Length > 0 ? "1 A 3pts" : "hidden", Shown(widget.m_elements[0]));
    }

    [Fact]
    public void ADestroyedWidgetNoLongerListens()
    {
        Players("A:1");
        RealTimeRankingWidget widget = Widget(1, extra: false);
        Host.Step();
        EngineObject.Destroy(widget.gameObject);
        Host.Step();

        // A rename announces nothing by itself, hence the explicit ScoreChanged. A widget still
        // listening would write "Renamed" into its row, whose text stays readable through the
        // reference held here.
        Ranking.RankedPlayers[0].ChangeName("Renamed");
        Ranking.ScoreChanged();
        Host.Step();

        Assert.Equal("A", widget.m_elements[0].m_nameText!.text);
    }

    /// <summary>
    /// The limit is the font size less the change times the zero-based position: 30 - 3 * 2 = 24.
    /// At position 20 that would be -10, so it stops at 1. Only the best-fit maximum shrinks;
    /// fontSize itself keeps its 30.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(3, 24)]
    [InlineData(20, 1)]
    public void LowerRowsMayUseSmallerNames(int position, int largest)
    {
        RankingCell row = Row("Row");
        row.m_nameText!.fontSize = 30;
        row.m_fontSizeChangePerPosition = 2;

        row.Init(Player("A", 1), position);

        Assert.Equal(largest, row.m_nameText.resizeTextMaxSize);
        Assert.Equal(30, row.m_nameText.fontSize);
    }

    /// <summary>
    /// Positions count from zero. The first three places have colours of their own, 3 and 9 share
    /// black, and with the switch off even first place is white.
    /// </summary>
    public static TheoryData<int, bool, Color> Badges => new()
    {
        { 0, true, Color.yellow },
        { 1, true, Color.gray },
        { 2, true, new Color(1f, 0f, 1f, 1f) },
        { 3, true, Color.black },
        { 9, true, Color.black },
        { 0, false, Color.white },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void TheFirstThreePlacesGetBadgeColours(int position, bool colour, Color badge)
    {
        RankingCell row = Row("Row");
        row.m_colorWinningPositions = colour;

        row.Init(Player("A", 1), position);

        Assert.Equal(badge, row.m_icon!.color);
        Assert.Equal((position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), row.m_positionText!.text);
    }

    /// <summary>
    /// The grey level serves for both background and name: 0.5 for the local player, 0 for others,
    /// and 1 for both when the switch is off.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.5f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 1f)]
    public void TheLocalPlayersRowCanBeColouredApart(bool colourApart, bool local, float grey)
    {
        RankingCell row = Row("Row");
        row.m_colorLocalPlayerDifferent = colourApart;

        row.Init(Player("A", 1, local), 0);

        Assert.Equal(new Color(grey, grey, grey, 1f), row.m_background!.color);
        Assert.Equal(new Color(grey, grey, grey, 1f), row.m_nameText!.color);
    }

    /// <summary>
    /// The key is looked up in the text table, and without an entry the key itself serves as the
    /// format, giving "1234pts". "{1} broken" asks for a second argument that does not exist, so
    /// the bare number is shown and a warning logged; the other cases must not log it.
    /// </summary>
    [Theory]
    [InlineData(null, "{0}pts", "1234pts")]
    [InlineData("{0} points", "{0}pts", "1234 points")]
    [InlineData("Punkte: {0}", "Ranking.Points", "Punkte: 1234")]
    [InlineData("{1} broken", "Ranking.Points", "1234")]
    public void PointsAreWrittenInTheLocalisedFormat(string? localised, string key, string shown)
    {
        if (localised is not null)
        {
            m_kit.Texts.Table[key] = localised;
        }

        RankingCell row = Row("Row");
        row.m_pointsFormat = key;

        row.Init(Player("A", 1234), 0);

        Assert.Equal(shown, row.m_pointsText!.text);
        Assert.Equal(localised == "{1} broken", m_kit.Logged(LogLevel.Warning, "is not a format with one argument"));
    }

    [Fact]
    public void TheListWidgetBuildsOneRowPerCompetitorOnceUnderItsLayout()
    {
        Players("A:1,B:3,C:2");
        Host.Step();
        GameObject template = Templates.Create("Row");
        template.AddComponent<RankingCell>().m_nameText = new GameObject("Name", template.transform).AddComponent<Text>();
        var holder = new GameObject("List");
        VerticalLayoutGroup layout = new GameObject("Layout", holder.transform).AddComponent<VerticalLayoutGroup>();
        RankingWidget widget = holder.AddComponent<RankingWidget>();
        widget.m_cellModel = template.GetComponent<RankingCell>();
        widget.m_layout = layout;

        Host.Step();
        // Index 2 is A, which rises to 11 points and first place. The rows still read B, C, A
        // afterwards because the list is built once and does not follow later changes.
        Ranking.RankedPlayers[2].AddPoints(10);
        Host.Step();

        Assert.Equal(["B", "C", "A"], layout.transform.Cast<Transform>().Select(row => row.GetComponent<RankingCell>()!.m_nameText!.text));
    }

    [Fact]
    public void TheListWidgetWithoutATemplateSaysSo()
    {
        Players("A:1");
        new GameObject("List").AddComponent<RankingWidget>();

        Host.Step();

        Assert.True(m_kit.Logged(LogLevel.Error, "needs a row template and a layout"));
    }

    /// <summary>Adds points three times in its update and notes any announcement heard before the frame's updates end.</summary>
    private sealed class Scorer : Behaviour
    {
        public RankedPlayer? Player { get; set; }

        public List<string>? Seen { get; set; }

        /// <summary>
        /// -1 means the update has not run yet. Any other value is the count heard by then, and it
        /// also stops later updates from adding more points.
        /// </summary>
        public int AnnouncedDuringUpdate { get; private set; } = -1;

        protected override void Update()
        {
            if (AnnouncedDuringUpdate >= 0)
            {
                return;
            }

            Player!.AddPoints(10);
            Player.AddPoints(10);
            Player.AddPoints(10);
            AnnouncedDuringUpdate = Seen!.Count;
        }
    }
}
