using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>Settings of the cross-promotion creatives; only the privacy address is read.</summary>
public class XPromoSettings : ServerObjectBase
{
    /// <summary>Opened by a creative's privacy link; nothing opens while it is empty.</summary>
    public string? privacyURL = string.Empty;

    public int testingAdsResetTime;
    public int systemMemorySize;
    public string? systemVersion;

    protected override void AddMappings()
    {
        AddMapping("privacyURL", () => privacyURL, false);
        AddMapping("testingAdsResetTime", () => testingAdsResetTime, false);
        AddMapping("systemMemorySize", () => systemMemorySize, false);
        AddMapping("systemVersion", () => systemVersion, false);
    }
}
