using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The end-of-run multiplier dial.</summary>
    public class DoubleCoinsSettings : ServerObjectBase
    {
        /// <summary>The level-complete screen offers the dial; when off, the reward-video buttons.</summary>
        public bool qteEarningsSystemOn = true;

        /// <summary>The multipliers on the dial.</summary>
        public float[]? qteEarningsOfferedMultiplier = [1.5f, 2f, 3f];

        /// <summary>The dial comes after every run; otherwise after a won run or every X completed runs.</summary>
        public bool qteEarningsShownEveryRun;

        /// <summary>The plain collect button is hidden and the dial's first multiplier becomes 1.</summary>
        public bool qteEarningsForcesUse;

        /// <summary>The arrow sweeps once in 1 / this many seconds.</summary>
        public float qteEarningsArrowSpeed = 1f;

        public int qteEarningsOfferedEveryxRuns = 2;

        protected override void AddMappings()
        {
            AddMapping("qteEarningsSystemOn", () => qteEarningsSystemOn, false);
            AddMapping("qteEarningsOfferedMultiplier", () => qteEarningsOfferedMultiplier, false);
            AddMapping("qteEarningsShownEveryRun", () => qteEarningsShownEveryRun, false);
            AddMapping("qteEarningsForcesUse", () => qteEarningsForcesUse, false);
            AddMapping("qteEarningsArrowSpeed", () => qteEarningsArrowSpeed, false);
            AddMapping("qteEarningsOfferedEveryxRuns", () => qteEarningsOfferedEveryxRuns, false);
        }
    }
}
