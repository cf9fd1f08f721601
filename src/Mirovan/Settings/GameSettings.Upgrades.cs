using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>
    /// The game's three upgrades and the factors that turn the mean level m of the explosion and
    /// fuel upgrades into effects: radius = min(explosionRadius + m × explosionMultiplier,
    /// explosionMaxRadius), fuel = min(fuelCapacity + m × fuelMultiplier, fuelMaxCapacity), and a
    /// speed boost of speedBoostMultiplier per level beyond the one at which fuel stops growing, up
    /// to speedBoostMax.
    /// </summary>
    public class Upgrades : ServerObjectBase
    {
        /// <summary>Registered as "explosion".</summary>
        public UpgradeSettings? explosionSettings;

        /// <summary>Registered as "offline_earnings", with the offline-earnings window.</summary>
        public UpgradeSettings? offlineUpgradeSettings;

        /// <summary>Registered as "fuel".</summary>
        public UpgradeSettings? fuelSettings;

        /// <summary>Nothing reads it: the explosion's force is a configuration value.</summary>
        public float explosionPower = 900f;

        public float explosionRadius = 3f;
        public float explosionMultiplier = 0.25f;
        public float explosionMaxRadius = 7f;
        public float fuelCapacity = 3f;
        public float fuelMaxCapacity = 9f;
        public float fuelMultiplier = 0.17f;
        public float speedBoostMultiplier = 2f;
        public float speedBoostMax = 10f;

        protected override void AddMappings()
        {
            AddMapping("explosionSettings", () => explosionSettings, false);
            AddMapping("offlineUpgradeSettings", () => offlineUpgradeSettings, false);
            AddMapping("fuelSettings", () => fuelSettings, false);
            AddMapping("explosionPower", () => explosionPower, false);
            AddMapping("explosionRadius", () => explosionRadius, false);
            AddMapping("explosionMultiplier", () => explosionMultiplier, false);
            AddMapping("explosionMaxRadius", () => explosionMaxRadius, false);
            AddMapping("fuelCapacity", () => fuelCapacity, false);
            AddMapping("fuelMaxCapacity", () => fuelMaxCapacity, false);
            AddMapping("fuelMultiplier", () => fuelMultiplier, false);
            AddMapping("speedBoostMultiplier", () => speedBoostMultiplier, false);
            AddMapping("speedBoostMax", () => speedBoostMax, false);
        }
    }
}
