using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The install-attribution conversion value: what it measures and its thresholds.</summary>
    public class TenjinAttributionSettings : ServerObjectBase
    {
        /// <summary>Time since install during which conversion values are still sent.</summary>
        public int attributionWindow;

        /// <summary>"revenue", "impression" or "session"; another text keeps the previous method.</summary>
        public string? conversionMethod;

        /// <summary>Ascending thresholds; the value is the highest index whose threshold the measure reaches.</summary>
        public float[]? conversionTable;

        public float averageRVAdRevenue;
        public float averageIntAdRevenue;

        protected override void AddMappings()
        {
            AddMapping("attributionWindow", () => attributionWindow, false);
            AddMapping("conversionMethod", () => conversionMethod, false);
            AddMapping("conversionTable", () => conversionTable, false);
            AddMapping("averageRVAdRevenue", () => averageRVAdRevenue, false);
            AddMapping("averageIntAdRevenue", () => averageIntAdRevenue, false);
        }
    }
}
