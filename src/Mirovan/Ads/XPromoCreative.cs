namespace VLServer.Requests;

/// <summary>
/// A staged creative of the creative player ("xpromo_creative"): its ad slot, target game and orientation,
/// and its stages, each an image, a video or an HTML page with its timers.
/// </summary>
public class XPromoCreative : ServerObjectDocument
{
    public string? name;
    public string? adType;
    public string? targetGameID;
    public string? orientation;
    public Stage[]? stages;

    /// <summary>The slot a creative is made for.</summary>
    public enum AdType
    {
        INTERSTITIAL = 0,
        REWARD = 1,
        BANNER = 2,
        BIG_BANNER = 3,
    }

    public enum Orientation
    {
        PORTRAIT = 0,
        LANDSCAPE = 1,
    }

    /// <summary>What a stage shows.</summary>
    public enum AssetType
    {
        HTML5 = 0,
        GIF = 1,
        JPG = 2,
        MP4 = 3,
        PNG = 4,
    }

    /// <summary>A stage's timers; each is found by its name in lower case ("close", "skip", "duration").</summary>
    public enum TimerType
    {
        CLOSE = 0,
        SKIP = 1,
        DURATION = 2,
    }

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("name", () => name, false);
        AddMapping("ad_type", () => adType, false);
        AddMapping("target_game_id", () => targetGameID, false);
        AddMapping("orientation", () => orientation, false);
        AddMapping("stages", () => stages, false);
    }

    /// <summary>One stage: the address of its asset, the asset's kind and its timers.</summary>
    public class Stage : ServerObjectDocument
    {
        public string? url;
        public string? assetType;
        public Timer[]? timers;

        protected override void AddMappings()
        {
            base.AddMappings();
            AddMapping("url", () => url, false);
            AddMapping("asset_type", () => assetType, false);
            AddMapping("timers", () => timers, false);
        }
    }

    /// <summary>One timer of a stage: its name and its length in milliseconds.</summary>
    public class Timer : ServerObjectDocument
    {
        public string? key;

        /// <summary>Milliseconds.</summary>
        public int value;

        protected override void AddMappings()
        {
            base.AddMappings();
            AddMapping("key", () => key, false);
            AddMapping("value", () => value, false);
        }
    }
}
