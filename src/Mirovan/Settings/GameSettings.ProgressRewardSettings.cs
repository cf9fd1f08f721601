using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>Progress towards the next cosmetic, offered on the level-complete screen; off unless enabled.</summary>
    public class ProgressRewardSettings : ServerObjectBase
    {
        /// <summary>Progress added per offer.</summary>
        public int progressTowardsRewardDefault;

        /// <summary>Per offer count, the progress to add; a missing or negative entry falls back to the default.</summary>
        public int[]? progressTowardsRewardOverride;

        /// <summary>Milliseconds of the progress bar's fill.</summary>
        public long fillLerpTime;

        public bool isEnabled;
        public bool useRewardAd;
        public string? adLocation;
        public long timeBeforeNoThanksShown;
        public long stillLockedContinueTime;

        protected override void AddMappings()
        {
            AddMapping("progressTowardsRewardDefault", () => progressTowardsRewardDefault, false);
            AddMapping("progressTowardsRewardOverride", () => progressTowardsRewardOverride, false);
            AddMapping("fillLerpTime", () => fillLerpTime, false);
            AddMapping("isEnabled", () => isEnabled, false);
            AddMapping("useRewardAd", () => useRewardAd, false);
            AddMapping("adLocation", () => adLocation, false);
            AddMapping("timeBeforeNoThanksShown", () => timeBeforeNoThanksShown, false);
            AddMapping("stillLockedContinueTime", () => stillLockedContinueTime, false);
        }
    }
}
