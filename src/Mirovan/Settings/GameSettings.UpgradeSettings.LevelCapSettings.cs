using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    public partial class UpgradeSettings
    {
        /// <summary>
        /// A level cap at <see cref="maxLevel"/>: a visible cap completes the upgrade there; an
        /// internal one keeps it on sale but stops its value growing.
        /// </summary>
        public class LevelCapSettings : ServerObjectBase
        {
            public bool isCapped;
            public bool cappedInternal;
            public int maxLevel;

            protected override void AddMappings()
            {
                AddMapping("isCapped", () => isCapped, false);
                AddMapping("cappedInternal", () => cappedInternal, false);
                AddMapping("maxLevel", () => maxLevel, false);
            }
        }
    }
}
