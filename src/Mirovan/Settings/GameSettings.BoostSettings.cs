using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The rewarded speed boost.</summary>
    public class BoostSettings : ServerObjectBase
    {
        /// <summary>The gameplay screen offers the boost once the tutorial is done.</summary>
        public bool boostSystemOn = true;

        /// <summary>Speed factor while boosted.</summary>
        public float boostSpeedIncrease = 2f;

        /// <summary>Seconds at the full factor.</summary>
        public float boostSpeedDuration = 4f;

        /// <summary>Rate at which the factor returns to 1: the fade advances by frame time times this.</summary>
        public float boostSpeedReductionDuration = 1f;

        protected override void AddMappings()
        {
            AddMapping("boostSystemOn", () => boostSystemOn, false);
            AddMapping("boostSpeedIncrease", () => boostSpeedIncrease, false);
            AddMapping("boostSpeedDuration", () => boostSpeedDuration, false);
            AddMapping("boostSpeedReductionDuration", () => boostSpeedReductionDuration, false);
        }
    }
}
