using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>The ordered ad provider names tried per ad kind; a missing list leaves that kind without a provider.</summary>
public class AdPlacementProviderWaterfall : ServerObjectBase
{
    public string[]? interstitial;

    /// <summary>Nothing reads it.</summary>
    public string[]? playable;

    public string[]? reward;
    public string[]? banner;

    protected override void AddMappings()
    {
        AddMapping("interstitial", () => interstitial, false);
        AddMapping("playable", () => playable, false);
        AddMapping("reward", () => reward, false);
        AddMapping("banner", () => banner, false);
    }
}
