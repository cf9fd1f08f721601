using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The cosmetic unlock order.</summary>
    public class CosmeticSettings : ServerObjectBase
    {
        /// <summary>Client ids in unlock order; the catalogue keeps only these, in this order.</summary>
        public string[]? cosmeticUnlockOrder;

        public int unlockEveryLevel = 3;
        public int timeBeforeMissOutShown = 1000;

        protected override void AddMappings()
        {
            AddMapping("cosmeticUnlockOrder", () => cosmeticUnlockOrder, false);
            AddMapping("unlockEveryLevel", () => unlockEveryLevel, false);
            AddMapping("timeBeforeMissOutShown", () => timeBeforeMissOutShown, false);
        }
    }
}
