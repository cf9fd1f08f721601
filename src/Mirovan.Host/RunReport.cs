using System.Globalization;
using Mirovan.Game.Screens;

namespace Mirovan.Host;

/// <summary>What one run of the autopilot did.</summary>
/// <param name="Level">The level played, counted from 0.</param>
/// <param name="LevelName">The level's name; a level past the end of the list has the name of the listed level it repeats.</param>
/// <param name="Coins">Coins the run earned.</param>
/// <param name="Collected">Coins the level-complete screen paid into the bank for the run.</param>
/// <param name="Pieces">Building pieces the run freed.</param>
/// <param name="HeadquartersDestroyed">Whether the headquarters fell.</param>
/// <param name="Seconds">Simulated seconds from the start of the run to its end.</param>
/// <param name="Upgrades">The upgrades bought on the start screen before the run, in order.</param>
/// <param name="Spent">Coins those upgrades cost.</param>
/// <param name="Reward">The reward taken: "plain", "dial" and its stage's multiplier ("dial x3"), "double" or "triple".</param>
/// <param name="Minigame">The bonus minigame the run carried; none on most runs.</param>
/// <param name="MinigameCoins">The part of <paramref name="Coins"/> the minigame paid.</param>
/// <param name="RepeatsLevel">For a level past the end of the list, the listed level it repeats (counted from 0); null otherwise.</param>
public sealed record RunReport(int Level, string LevelName, long Coins, long Collected, int Pieces, bool HeadquartersDestroyed, double Seconds, IReadOnlyList<string> Upgrades, long Spent, string Reward, string? Minigame = null, long MinigameCoins = 0, int? RepeatsLevel = null)
{
    public const string REWARD_PLAIN = "plain";
    public const string REWARD_DOUBLE = "double";
    public const string REWARD_TRIPLE = "triple";

    /// <summary>The reward of a run that did not reach its end.</summary>
    public const string REWARD_NONE = "none";

    /// <summary>The reward of a dial stopped at <paramref name="multiplier"/>: "dial x1.5".</summary>
    public static string DialReward(float multiplier) => "dial " + LevelCompleteScreen.MultiplierLabel(multiplier);

    /// <summary>The run's line of the program's report.</summary>
    public string Describe(int run) => string.Create(
        CultureInfo.InvariantCulture,
        $"run {run}: {DescribeLevel()}, {(Upgrades.Count > 0 ? $"bought {Counted(Upgrades)}, " : string.Empty)}coins {Coins}, pieces {Pieces}, headquarters {(HeadquartersDestroyed ? "destroyed" : "standing")}{(Minigame is null ? string.Empty : $", minigame {Minigame} paid {MinigameCoins}")}, reward {Reward}, paid {Collected}, {Seconds:F1} s");

    /// <summary>The line of a run that began but did not reach its end, with why it stopped.</summary>
    public string DescribeUnfinished(int run, string why) => string.Create(
        CultureInfo.InvariantCulture,
        $"run {run}: {DescribeLevel()}, {(Upgrades.Count > 0 ? $"bought {Counted(Upgrades)} for {Spent} coins, " : string.Empty)}not finished: {why}");

    /// <summary>Names with their counts in order of first appearance, as "explosion ×2, fuel ×1".</summary>
    public static string Counted(IEnumerable<string> names) =>
        string.Join(", ", names.GroupBy(n => n, StringComparer.Ordinal).Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Key} ×{g.Count()}")));

    /// <summary>The count and the noun, the noun in the plural unless the count is one: "1 error", "3 errors".</summary>
    public static string Plural(long count, string noun, string? plural = null) =>
        string.Create(CultureInfo.InvariantCulture, $"{count} {(count == 1 ? noun : plural ?? noun + "s")}");

    private string DescribeLevel() => RepeatsLevel is { } repeated
        ? string.Create(CultureInfo.InvariantCulture, $"level {Level + 1} \"{LevelName}\" (level {repeated + 1} again)")
        : string.Create(CultureInfo.InvariantCulture, $"level {Level + 1} \"{LevelName}\"");
}
