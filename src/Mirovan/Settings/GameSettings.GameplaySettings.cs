using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>
    /// The run's tuning. The kit's three sections are bound first, then the game's own keys; a
    /// missing subsection is null.
    /// </summary>
    public class GameplaySettings : ServerObjectBase
    {
        /// <summary>Every X plays the level-complete screen runs the progress-reward flow.</summary>
        public int showProgressRewardEveryX = 2;

        /// <summary>A completed level drops the upgrade levels (offline earnings aside) to 0 and pulls the new level closer.</summary>
        public bool resetProgressOnNewLevel = true;

        /// <summary>With the reset on: the world depth at which a new level's headquarters stands.</summary>
        public float distanceFromTargetOnNewLevel = 50f;

        /// <summary>The rocket's base flight speed; the upgrades' speed boost is added to it.</summary>
        public float rocketSpeed = 10f;

        /// <summary>Factor of the finger's drag on the rocket's turn.</summary>
        public float controlSensitivity = 1.2f;

        public DoubleCoinsSettings? doubleCoinsSettings;
        public DrillSettings? drillSettings;
        public BoostSettings? boostSettings;
        public MoneyEarnedSettings? moneyEarnedSettings;
        public PrizeBoxSettings? prizeBoxSettings;
        public CosmeticSettings? cosmeticSettings;
        public ProgressRewardSettings? progressRewardSettings;

        protected override void AddMappings()
        {
            AddMapping("prizeBoxSettings", () => prizeBoxSettings, false);
            AddMapping("cosmeticSettings", () => cosmeticSettings, false);
            AddMapping("progressRewardSettings", () => progressRewardSettings, false);
            GameplayAddMappings();
        }

        /// <summary>Binds the game's own keys, after the kit's.</summary>
        protected void GameplayAddMappings()
        {
            AddMapping("showProgressRewardEveryX", () => showProgressRewardEveryX, false);
            AddMapping("resetProgressOnNewLevel", () => resetProgressOnNewLevel, false);
            AddMapping("distanceFromTargetOnNewLevel", () => distanceFromTargetOnNewLevel, false);
            AddMapping("rocketSpeed", () => rocketSpeed, false);
            AddMapping("controlSensitivity", () => controlSensitivity, false);
            AddMapping("doubleCoinsSettings", () => doubleCoinsSettings, false);
            AddMapping("drillSettings", () => drillSettings, false);
            AddMapping("boostSettings", () => boostSettings, false);
            AddMapping("moneyEarnedSettings", () => moneyEarnedSettings, false);
        }
    }
}
