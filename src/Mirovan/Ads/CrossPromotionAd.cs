namespace VLServer.Requests;

/// <summary>One cross-promotion ad ("cross_promotion_ad"): its location, video, still image, loops and action address.</summary>
public class CrossPromotionAd : ServerObjectDocument
{
    /// <summary>The <see cref="status"/> of a pause slot: nothing shows for <see cref="timer"/> milliseconds.</summary>
    public const string EMPTY_STATUS = "empty";

    public string? locationId;
    public string? name;
    public int adIndex;
    public string? videoUrl;

    /// <summary>Extra plays before the rotation moves on; negative repeats the ad for ever.</summary>
    public int loopCount;

    public string? status;
    public string? actionUrl;
    public string? backupImageUrl;

    /// <summary>Milliseconds a pause slot or a still image lasts; 0 or less takes the settings' default.</summary>
    public long timer;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("location_id", () => locationId, false);
        AddMapping("name", () => name, false);
        AddMapping("ad_index", () => adIndex, false);
        AddMapping("video_url", () => videoUrl, false);
        AddMapping("loop_count", () => loopCount, false);
        AddMapping("status", () => status, false);
        AddMapping("actioned_url", () => actionUrl, false);
        AddMapping("backup_image_url", () => backupImageUrl, false);
        AddMapping("timer_ms", () => timer, false);
    }
}
