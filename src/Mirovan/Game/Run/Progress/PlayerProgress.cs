using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>
/// The game's own saved record, kept in its own file beside the save buckets: the run counter,
/// the tutorial flags, the sound switches, the time the application was last left and the ids of
/// the pieces destroyed in the current level.
/// </summary>
public class PlayerProgress
{
    /// <summary>Runs started: +1 each time a run enters Gameplay.</summary>
    public int globalLevelDoneCount;

    public bool tutorialDone;
    public float bestDistance;
    public bool musicOn = true;
    public bool sfxOn = true;
    public bool hapticOn = true;

    /// <summary>Local minutes from the start of 1 January of year 1 to the last pause or quit.</summary>
    public double appQuitTime;

    /// <summary><see cref="appQuitTime"/> as a date; not stored, rebuilt by <see cref="FillData"/>.</summary>
    [NonSerialized]
    public DateTime appQuitDateTime = DateTime.MinValue;

    public int finishedTutorials;

    /// <summary>Ids of the pieces destroyed in the current level, in the order they fell (an id may repeat).</summary>
    public List<int> destroyedExplosives = [];

    /// <summary>
    /// Checks the values read back and rebuilds <see cref="appQuitDateTime"/> from
    /// <see cref="appQuitTime"/>. Counters out of range (negative, or one run from wrapping), a
    /// distance that is negative or not a number, and negative piece ids are logged and replaced by
    /// their defaults (dropped, for piece ids). A stored time that no date can hold (negative, past
    /// the year 9999, not a number) gives the start of year 1.
    /// </summary>
    public void FillData()
    {
        globalLevelDoneCount = SavedRange.Check("run counter", globalLevelDoneCount, 0, int.MaxValue - 1, 0);
        finishedTutorials = SavedRange.Check("finished tutorials", finishedTutorials, 0, int.MaxValue - 1, 0);
        bestDistance = SavedRange.Check("best distance", bestDistance, 0f, 0f);
        destroyedExplosives ??= [];
        int dropped = destroyedExplosives.RemoveAll(id => id < 0);
        if (dropped > 0)
        {
            Log.Warning($"{dropped} saved piece ids were negative; they are dropped");
        }

        double ticks = appQuitTime * TimeSpan.TicksPerMinute;
        if (ticks >= 0d && ticks < DateTime.MaxValue.Ticks)
        {
            appQuitDateTime = DateTime.MinValue.AddTicks((long)System.Math.Round(ticks));
            return;
        }

        Log.Warning($"The stored quit time {appQuitTime} minutes is outside the calendar; the quit date counts as the start of year 1");
        appQuitDateTime = DateTime.MinValue;
    }

    public void OnLevelWin()
    {
    }
}
