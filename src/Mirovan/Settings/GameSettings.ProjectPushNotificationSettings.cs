using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The game's own local notifications.</summary>
    public class ProjectPushNotificationSettings : ServerObjectBase
    {
        /// <summary>The reminder that offline earnings are full; its message is a format of the coins waiting.</summary>
        public PushNotificationInfo? maxOfflineEarnings;

        protected override void AddMappings()
        {
            AddMapping("maxOfflineEarnings", () => maxOfflineEarnings, false);
        }
    }
}
