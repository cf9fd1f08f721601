using System.Globalization;

namespace Mirovan.Host;

/// <summary>
/// What a launch played, built from its run lines so that the summary adds up from them: the finished runs
/// and the run cut short (whose upgrades stay bought), with what the autopilot saw the game give.
/// </summary>
/// <param name="Runs">The finished runs, in order.</param>
/// <param name="Unfinished">The run begun but not finished (interrupted, or out of frames); null for none.</param>
/// <param name="BoostsTaken">Runs the game boosted after a boost video.</param>
/// <param name="DrillsTaken">Runs the game gave the drill after a drill video.</param>
/// <param name="Bank">Coins in the bank at the end.</param>
/// <param name="NextLevel">The level the next run plays, counted from 1.</param>
public sealed record LaunchSummary(IReadOnlyList<RunReport> Runs, RunReport? Unfinished, int BoostsTaken, int DrillsTaken, long Bank, int NextLevel)
{
    /// <summary>Every upgrade bought, the unfinished run's included, as "explosion ×3, fuel ×2", or "none".</summary>
    public string UpgradesBought
    {
        get
        {
            List<string> bought = [.. Runs.SelectMany(r => r.Upgrades), .. Unfinished?.Upgrades ?? []];
            return bought.Count == 0 ? "none" : RunReport.Counted(bought);
        }
    }

    /// <summary>The summary line.</summary>
    public string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"summary: runs played {Runs.Count}, levels won {Runs.Count(r => r.HeadquartersDestroyed)}, coins earned {Runs.Sum(r => r.Coins)}, pieces freed {Runs.Sum(r => r.Pieces)}, upgrades bought {UpgradesBought}, boosts taken {BoostsTaken}, drills taken {DrillsTaken}; bank {Bank} coins, next level {NextLevel}");
}
