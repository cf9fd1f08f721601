using Mirovan.Engine.Core;

namespace VLGameplay;

/// <summary>
/// The top of the ranking in a fixed set of rows, refreshed on every announced change. When the local player is
/// below those rows, the extra row shows it with its true position (for example 12 under rows 1 to 5).
/// </summary>
public class RealTimeRankingWidget : Behaviour
{
    public RankingCell[] m_elements = [];
    public RankingCell? m_extraElement;

    /// <summary>Shows the current order: fixed rows for the first places, the extra row for a local player below them.</summary>
    public void Refresh()
    {
        IReadOnlyList<RankedPlayer> players = Ranking.RankedPlayers;
        RankingCell[] rows = m_elements ?? [];
        bool localShown = false;
        for (int position = 0; position < rows.Length; position++)
        {
            RankingCell? row = rows[position];
            if (row == null)
            {
                continue;
            }

            bool shown = position < players.Count;
            row.gameObject.SetActive(shown);
            if (shown)
            {
                row.Init(players[position], position);
                localShown |= players[position].IsLocalPlayer;
            }
        }

        if (m_extraElement == null)
        {
            return;
        }

        int localPosition = -1;
        if (!localShown)
        {
            for (int position = rows.Length; position < players.Count; position++)
            {
                if (players[position].IsLocalPlayer)
                {
                    localPosition = position;
                }
            }
        }

        // The extra row shows only when it has a local player to show.
        m_extraElement.gameObject.SetActive(localPosition >= 0);
        if (localPosition >= 0)
        {
            m_extraElement.Init(players[localPosition], localPosition);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Ranking.RankingChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        Ranking.RankingChanged -= Refresh;

        base.OnDestroy();
    }
}
