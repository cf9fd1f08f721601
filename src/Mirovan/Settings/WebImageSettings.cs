using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>
/// Web content: a cached web image is used while younger than the larger of 4320 s and the time-out, and
/// downloads longer than their limit are refused.
/// </summary>
public class WebImageSettings : ServerObjectBase
{
    /// <summary>Milliseconds.</summary>
    public long imageCacheTimeout;

    /// <summary>Bytes a web image download may have (1 MiB unless set).</summary>
    public long maxDownloadBytes = 1048576;

    /// <summary>Bytes a web resource download may have (16 MiB unless set).</summary>
    public long maxResourceBytes = 16777216;

    protected override void AddMappings()
    {
        AddMapping("imageCacheTimeout", () => imageCacheTimeout, false);
        AddMapping("maxDownloadBytes", () => maxDownloadBytes, false);
        AddMapping("maxResourceBytes", () => maxResourceBytes, false);
    }
}
