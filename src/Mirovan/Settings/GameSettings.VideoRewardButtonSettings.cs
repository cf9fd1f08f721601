using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>The double and triple reward-video buttons beside a plain collect; delays in milliseconds.</summary>
    public class VideoRewardButtonSettings : ServerObjectBase
    {
        public string? adLocationDouble;
        public string? adLocationTriple;

        /// <summary>Sub-key under which the count of ignored double offers is saved.</summary>
        public string? earningsType;

        /// <summary>Once the double offer has been passed over this many times, the triple offer replaces it.</summary>
        public int ignoreDoubleTargetShowTriple;

        public long collectButtonDelayTime;
        public long doubleTripleButtonDelayTime;

        /// <summary>After a triple offer closes, the ignored count restarts from 0.</summary>
        public bool resetDoubleIgnoreCount;

        protected override void AddMappings()
        {
            AddMapping("adLocationDouble", () => adLocationDouble, false);
            AddMapping("adLocationTriple", () => adLocationTriple, false);
            AddMapping("earningsType", () => earningsType, false);
            AddMapping("ignoreDoubleTargetShowTriple", () => ignoreDoubleTargetShowTriple, false);
            AddMapping("collectButtonDelayTime", () => collectButtonDelayTime, false);
            AddMapping("doubleTripleButtonDelayTime", () => doubleTripleButtonDelayTime, false);
            AddMapping("resetDoubleIgnoreCount", () => resetDoubleIgnoreCount, false);
        }
    }
}
