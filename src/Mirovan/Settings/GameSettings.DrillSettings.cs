using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The drill rocket offered for a rewarded video before a run.</summary>
    public class DrillSettings : ServerObjectBase
    {
        public bool drillSystemOn = true;

        /// <summary>The offer comes every X plays counted for it (0: only at 0; negative: its absolute value).</summary>
        public int offerDrillEveryxRuns = 2;

        protected override void AddMappings()
        {
            AddMapping("drillSystemOn", () => drillSystemOn, false);
            AddMapping("offerDrillEveryxRuns", () => offerDrillEveryxRuns, false);
        }
    }
}
