using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    public partial class UpgradeSettings
    {
        /// <summary>
        /// The value curve: exponential (initialValue × increaseValue^level), else quadratic
        /// (initialValue + increaseValue × level²), else linear (initialValue + increaseValue × level).
        /// </summary>
        public class Value : ServerObjectBase
        {
            public float initialValue;
            public float increaseValue;
            public bool exponential;
            public bool quadratic;

            protected override void AddMappings()
            {
                AddMapping("exponential", () => exponential, false);
                AddMapping("quadratic", () => quadratic, false);
                AddMapping("initialValue", () => initialValue, false);
                AddMapping("increaseValue", () => increaseValue, false);
            }
        }
    }
}
