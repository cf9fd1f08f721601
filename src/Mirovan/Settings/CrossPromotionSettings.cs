using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>Cross-promotion switches, bound under the root key "crossPromotionGlobalSettings"; times in milliseconds.</summary>
public class CrossPromotionSettings : ServerObjectBase
{
    public long maxAdDownloadTime;

    /// <summary>Bound to the key "imageBackupDisplayTime": how long an ambient ad without its own time stays.</summary>
    public long ambientImageBackupDisplayTime;

    /// <summary>The boot interstitial may show while ads are switched off.</summary>
    public bool noAdsGivesBootAds;

    /// <summary>Lifetime of a cached video; below three days it is three days.</summary>
    public long videoCacheExpireTime;

    /// <summary>Bytes a cross-promotion video may have; 0 takes the cache's own limit.</summary>
    public long maxVideoBytes;

    protected override void AddMappings()
    {
        AddMapping("maxAdDownloadTime", () => maxAdDownloadTime, false);
        AddMapping("imageBackupDisplayTime", () => ambientImageBackupDisplayTime, false);
        AddMapping("noAdsGivesBootAds", () => noAdsGivesBootAds, false);
        AddMapping("videoCacheExpireTime", () => videoCacheExpireTime, false);
        AddMapping("maxVideoBytes", () => maxVideoBytes, false);
    }
}
