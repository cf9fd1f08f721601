using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The bonus minigames between runs.</summary>
    public class MinigameSettings : ServerObjectBase
    {
        /// <summary>Launch order; each entry selects the first available minigame whose name contains it, ignoring case.</summary>
        public string[]? bonusContentOrder = ["Blimp", "Rings", "Coins"];

        /// <summary>Bounds, inclusive, of the random number of runs before the next minigame.</summary>
        public int bonusAppearsEveryxLevelsMin = 1;

        public int bonusAppearsEveryxLevelsMax = 4;
        public bool blimpOn = true;

        /// <summary>Factor on the coins the blimp pays.</summary>
        public float blimpMultiplier = 1f;

        public bool ringsOn = true;
        public bool coinsOn = true;

        protected override void AddMappings()
        {
            AddMapping("bonusContentOrder", () => bonusContentOrder, false);
            AddMapping("bonusAppearsEveryxLevelsMin", () => bonusAppearsEveryxLevelsMin, false);
            AddMapping("bonusAppearsEveryxLevelsMax", () => bonusAppearsEveryxLevelsMax, false);
            AddMapping("blimpOn", () => blimpOn, false);
            AddMapping("blimpMultiplier", () => blimpMultiplier, false);
            AddMapping("ringsOn", () => ringsOn, false);
            AddMapping("coinsOn", () => coinsOn, false);
        }
    }
}
