using System.Globalization;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Screens;

public partial class LevelCompleteScreen
{
    /// <summary>The dial's multipliers of stage 0, 1 and 2 when the settings give none (or a bad one) for a stage.</summary>
    public static readonly float[] DEFAULT_QTE_MULTIPLIERS = [1.5f, 2f, 3f];

    /// <summary>The coins on offer: the run's coins, but never fewer than <see cref="MINIMUN_EARNINGS"/>.</summary>
    public static long OfferedAmount(long coinsGained) => System.Math.Max(MINIMUN_EARNINGS, coinsGained);

    /// <summary>
    /// Whether the run ends on the multiplier dial rather than the video buttons: never with the dial
    /// switched off; otherwise after every run when so set, after a run that felled the headquarters, or
    /// when the count of runs started is a multiple of <c>qteEarningsOfferedEveryxRuns</c> (which must be
    /// at least 1 for that rule to count). Missing settings read as their defaults.
    /// </summary>
    public static bool OffersDial(GameSettings.DoubleCoinsSettings? settings, bool headquartersDestroyed, int runsStarted)
    {
        settings ??= new GameSettings.DoubleCoinsSettings();
        if (!settings.qteEarningsSystemOn)
        {
            return false;
        }

        int every = settings.qteEarningsOfferedEveryxRuns;
        return settings.qteEarningsShownEveryRun || headquartersDestroyed || (every >= 1 && runsStarted % every == 0);
    }

    /// <summary>
    /// The dial's three multipliers from the settings' list. A stage the list has no entry for, or whose
    /// entry is below 1 (0, negative, not a number), takes the default of that stage, so a short or broken
    /// list never pays less than the base amount; entries past the third are not used. A forced dial
    /// pays x1 in stage 0.
    /// </summary>
    public static float[] DialMultipliers(float[]? configured, bool forcesUse)
    {
        float[] multipliers = new float[ARROW_STAGE_PERCENTS.Length + 1];
        for (int stage = 0; stage < multipliers.Length; stage++)
        {
            float entry = configured is not null && stage < configured.Length ? configured[stage] : float.NaN;
            multipliers[stage] = float.IsFinite(entry) && entry >= 1f ? entry : DEFAULT_QTE_MULTIPLIERS[stage];
        }

        if (forcesUse)
        {
            multipliers[0] = 1f;
        }

        return multipliers;
    }

    /// <summary>True when the list the settings give cannot be used as it stands (not three entries of at least 1).</summary>
    public static bool NeedsMend(float[]? configured) =>
        configured is null || configured.Length != DEFAULT_QTE_MULTIPLIERS.Length || Array.Exists(configured, m => !float.IsFinite(m) || m < 1f);

    /// <summary>
    /// The arrow's progress along its swing from its z angle in degrees (0 to 360): +90 reads 0, upright
    /// 0.5 and -90 reads 1.
    /// </summary>
    public static float ArrowProgress(float zDegrees)
    {
        float signed = zDegrees > 180f ? zDegrees - 360f : zDegrees;
        return 1f - ((signed + 90f) / 180f);
    }

    /// <summary>The dial stage of a progress: 0 below 0.47, 1 below 0.86, else 2 (a cut-off itself starts the next stage).</summary>
    public static int StageOf(float progress)
    {
        for (int i = 0; i < ARROW_STAGE_PERCENTS.Length; i++)
        {
            if (progress < ARROW_STAGE_PERCENTS[i])
            {
                return i;
            }
        }

        return ARROW_STAGE_PERCENTS.Length;
    }

    /// <summary>The amount times the multiplier, to the nearest whole coin with halves to even (15 at x1.5 pays 22, 25 pays 38).</summary>
    public static long DialPayout(long amount, float multiplier) =>
        (long)System.Math.Round(multiplier * (double)amount, MidpointRounding.ToEven);

    /// <summary>A stage's label: x and the multiplier with at most one decimal (x1.5, x2, x3).</summary>
    public static string MultiplierLabel(float multiplier) =>
        "x" + multiplier.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The reward type the run's statistics report for a dial stop: x and the multiplier with two decimals (x1.50).</summary>
    public static string DialRewardType(float multiplier) =>
        "x" + multiplier.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>Whether the progress reward follows this play: when the total of plays is a multiple of the setting; never for 0 or less.</summary>
    public static bool OffersProgressReward(int totalPlays, int everyX) => everyX > 0 && totalPlays % everyX == 0;

    /// <summary>A delay of milliseconds as whole seconds, the remainder dropped (2999 ms waits 2 s); 0 for a negative delay.</summary>
    public static int WholeSeconds(long milliseconds) => (int)System.Math.Clamp(milliseconds / 1000, 0, int.MaxValue);
}
