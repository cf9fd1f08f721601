using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>A freed piece pays (levelNumberMultiplier × level + baseAmount) × the explosion's multiplier, cut to a whole number.</summary>
    public class MoneyEarnedSettings : ServerObjectBase
    {
        public int baseAmount = 8;
        public float levelNumberMultiplier = 1.1f;

        protected override void AddMappings()
        {
            AddMapping("baseAmount", () => baseAmount, false);
            AddMapping("levelNumberMultiplier", () => levelNumberMultiplier, false);
        }
    }
}
