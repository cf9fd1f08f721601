using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>A cached web image is used while younger than the larger of 4320 s and this time-out.</summary>
public class WebImageSettings : ServerObjectBase
{
    /// <summary>Milliseconds.</summary>
    public long imageCacheTimeout;

    protected override void AddMappings()
    {
        AddMapping("imageCacheTimeout", () => imageCacheTimeout, false);
    }
}
