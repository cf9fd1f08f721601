using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>Analytics event filters, bound under the root key "analyticsSampling".</summary>
public class AnalyticsSamplingSettings : ServerObjectBase
{
    /// <summary>Events the backend provider keeps recording while the player has switched recording off.</summary>
    public string[]? pellixMandatoryEvents;

    public List[]? samplingLists;

    protected override void AddMappings()
    {
        AddMapping("pellixMandatoryEvents", () => pellixMandatoryEvents, false);
        AddMapping("samplingLists", () => samplingLists, false);
    }

    /// <summary>
    /// One filter: <see cref="events"/> becomes the white list (or the black list) of each named
    /// provider. An entry without providers or events is skipped.
    /// </summary>
    public class List : ServerObjectBase
    {
        public bool isWhiteList;
        public string[]? providers;
        public string[]? events;

        protected override void AddMappings()
        {
            AddMapping("isWhiteList", () => isWhiteList, false);
            AddMapping("providers", () => providers, false);
            AddMapping("events", () => events, false);
        }
    }
}
