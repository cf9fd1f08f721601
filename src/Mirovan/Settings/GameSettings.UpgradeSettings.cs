using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>One upgrade: its texts, cost and value curves, level cap and, for offline earnings, the time window.</summary>
    public partial class UpgradeSettings : ServerObjectBase
    {
        /// <summary>Format of the cost text ({0} the cost), or its localisation key.</summary>
        public string? costFormat;

        /// <summary>Format of the benefit text ({0} the value), or its localisation key.</summary>
        public string? benefitFormat;

        /// <summary>Display name, or its localisation key.</summary>
        public string? upgradeName;

        public Cost? cost;
        public Value? value;

        /// <summary>The level cap; none when missing.</summary>
        public LevelCapSettings? levelCapSettings;

        /// <summary>Offline earnings only: the shortest absence, in milliseconds, that earns anything.</summary>
        public long minTimeAway;

        /// <summary>Offline earnings only: the longest absence, in milliseconds, that is paid.</summary>
        public long maxTimeAway;

        /// <summary>After a purchase a free upgrade may be offered, with the cost section's chance.</summary>
        public bool freeUpgradeAfterUpgrading;

        /// <summary>Display order; -1 keeps the button's place.</summary>
        public int order = -1;

        protected override void AddMappings()
        {
            AddMapping("costFormat", () => costFormat, false);
            AddMapping("benefitFormat", () => benefitFormat, false);
            AddMapping("upgradeName", () => upgradeName, false);
            AddMapping("cost", () => cost, false);
            AddMapping("value", () => value, false);
            AddMapping("levelCapSettings", () => levelCapSettings, false);
            AddMapping("minTimeAway", () => minTimeAway, false);
            AddMapping("maxTimeAway", () => maxTimeAway, false);
            AddMapping("freeUpgradeAfterUpgrading", () => freeUpgradeAfterUpgrading, false);
            AddMapping("order", () => order, false);
        }
    }
}
