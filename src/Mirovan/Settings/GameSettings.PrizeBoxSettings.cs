using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The kit's prize box; off unless enabled.</summary>
    public class PrizeBoxSettings : ServerObjectBase
    {
        /// <summary>A completed level gives a key every X levels (never for level 0).</summary>
        public int giveKeyEveryX;

        /// <summary>Coin prizes in the order of the box visits.</summary>
        public int[]? prizeOrder;

        /// <summary>Past the end of <see cref="prizeOrder"/> the last X entries repeat.</summary>
        public int repeatLastXPrizeOrder;

        public int[]? cosmeticUnlockOrder;

        /// <summary>Rewarded-video location of the button that asks for more keys.</summary>
        public string? adLocation;

        public long timeBeforeNoThanksAppears;

        /// <summary>Visits without a cosmetic after which one is forced.</summary>
        public int forceCosmeticAfterX;

        public bool enabled;
        public int repeatLastCosmeticUnlockOrder;

        /// <summary>A prize is scaled by this times the number of visits plus one.</summary>
        public float prizeOrderScalar = 1f;

        protected override void AddMappings()
        {
            AddMapping("giveKeyEveryX", () => giveKeyEveryX, false);
            AddMapping("prizeOrder", () => prizeOrder, false);
            AddMapping("cosmeticUnlockOrder", () => cosmeticUnlockOrder, false);
            AddMapping("adLocation", () => adLocation, false);
            AddMapping("timeBeforeNoThanksAppears", () => timeBeforeNoThanksAppears, false);
            AddMapping("forceCosmeticAfterX", () => forceCosmeticAfterX, false);
            AddMapping("repeatLastXPrizeOrder", () => repeatLastXPrizeOrder, false);
            AddMapping("enabled", () => enabled, false);
            AddMapping("repeatLastCosmeticUnlockOrder", () => repeatLastCosmeticUnlockOrder, false);
            AddMapping("prizeOrderScalar", () => prizeOrderScalar, false);
        }
    }
}
