using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace VLGameplay;

/// <summary>A ranking list built once, on its first frame: one row per competitor in the current order, under the layout.</summary>
public class RankingWidget : Behaviour
{
    public RankingCell? m_cellModel;
    public VerticalLayoutGroup? m_layout;

    protected override void Start()
    {
        base.Start();
        if (m_cellModel == null || m_layout == null)
        {
            Log.Error($"Ranking list \"{name}\" needs a row template and a layout; it shows nothing");
            return;
        }

        IReadOnlyList<RankedPlayer> players = Ranking.RankedPlayers;
        for (int position = 0; position < players.Count; position++)
        {
            RankingCell row = Instantiate(m_cellModel, m_layout.transform);
            row.Init(players[position], position);
        }
    }
}
