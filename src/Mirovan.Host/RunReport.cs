using System.Globalization;

namespace Mirovan.Host;

/// <summary>What one run of the autopilot did.</summary>
/// <param name="Level">The level played, counted from 0.</param>
/// <param name="Coins">Coins the run earned.</param>
/// <param name="Collected">Coins paid into the bank when the run's reward was collected.</param>
/// <param name="Pieces">Building pieces the run freed.</param>
/// <param name="HeadquartersDestroyed">Whether the headquarters fell.</param>
/// <param name="Seconds">Simulated seconds from the start of the run to its end.</param>
public sealed record RunReport(int Level, int Coins, long Collected, int Pieces, bool HeadquartersDestroyed, double Seconds)
{
    /// <summary>The run's line of the program's report.</summary>
    public string Describe(int run) => string.Create(
        CultureInfo.InvariantCulture,
        $"run {run}: level {Level + 1}, coins {Coins}, pieces {Pieces}, headquarters {(HeadquartersDestroyed ? "destroyed" : "standing")}, {Seconds:F1} s");
}
