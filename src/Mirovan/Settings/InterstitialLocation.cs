using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>The interstitial rule of one location; the first entry naming a location decides.</summary>
public class InterstitialLocation : ServerObjectBase
{
    public string? location;
    public bool canShow;

    /// <summary>Milliseconds since the last interstitial at this location before another may show.</summary>
    public long cooldown;

    protected override void AddMappings()
    {
        AddMapping("location", () => location, false);
        AddMapping("canShow", () => canShow, false);
        AddMapping("cooldown", () => cooldown, false);
    }
}
