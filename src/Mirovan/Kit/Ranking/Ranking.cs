using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// The live ranking of every <see cref="RankedPlayer"/>: most points first, the local player first among equals,
/// then names in descending order. Changes only mark a re-sort; the list is sorted at most once a frame, after
/// the frame's per-frame updates, and each new order is announced with <see cref="RankingChanged"/>.
/// </summary>
public class Ranking : MonoSingleton<Ranking>
{
    private static readonly List<RankedPlayer> s_ranking = [];

    /// <summary>A re-sort is due at the end of this frame's updates.</summary>
    public bool m_scoreChanged;

    private Comparison<RankedPlayer>? m_compare;

    static Ranking()
    {
        StaticState.Register(static () =>
        {
            s_ranking.Clear();
            RankingChanged = null;
        });
    }

    /// <summary>A new order of the competitors; raised after the sort, at most once a frame.</summary>
    public static event BasicDelegate? RankingChanged;

    /// <summary>The competitors in ranking order (as of the last sort; newcomers at the end until the next).</summary>
    public static IReadOnlyList<RankedPlayer> RankedPlayers => s_ranking;

    /// <summary>Adds a competitor not yet in the ranking and asks for a re-sort.</summary>
    public static void RegisterElement(RankedPlayer rankedPlayer)
    {
        ArgumentNullException.ThrowIfNull(rankedPlayer);
        if (s_ranking.Contains(rankedPlayer))
        {
            return;
        }

        s_ranking.Add(rankedPlayer);
        ScoreChanged();
    }

    /// <summary>Takes a competitor out; the order of the others stands and nothing is announced.</summary>
    public static void DeregisterElement(RankedPlayer rankedPlayer) => s_ranking.Remove(rankedPlayer);

    /// <summary>Empties the ranking without an announcement.</summary>
    public static void Clear() => s_ranking.Clear();

    /// <summary>Marks a re-sort as due (making the ranking's object when there is none yet).</summary>
    public static void ScoreChanged()
    {
        Ranking? ranking = Instance;
        if (ranking != null)
        {
            ranking.m_scoreChanged = true;
        }
    }

    public static void SendRankingChangedEvent() => RankingChanged?.Invoke();

    /// <summary>
    /// The ranking order (negative when <paramref name="x"/> ranks first): more points first; with equal points the local player first; otherwise the name that sorts
    /// later in the current culture first. Equal competitors may swap places in a sort.
    /// </summary>
    public int Compare(RankedPlayer x, RankedPlayer y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        if (x.Points != y.Points)
        {
            return y.Points.CompareTo(x.Points);
        }

        if (ReferenceEquals(x, y))
        {
            return 0;
        }

        // Two competitors both marked local fall through to their names, so the order stays consistent.
        if (x.IsLocalPlayer != y.IsLocalPlayer)
        {
            return x.IsLocalPlayer ? -1 : 1;
        }

        return string.Compare(y.Name, x.Name, CultureInfo.CurrentCulture, CompareOptions.None);
    }

    protected override void Init()
    {
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!m_scoreChanged)
        {
            return;
        }

        // The mark is cleared before the announcement, so that a listener's own change is sorted in the next frame.
        m_scoreChanged = false;
        s_ranking.Sort(m_compare ??= Compare);
        SendRankingChangedEvent();
    }
}
