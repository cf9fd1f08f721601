using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>The popup that waits for a rewarded video to load; times in milliseconds.</summary>
public class RewardAdBlockerSettings : ServerObjectBase
{
    public bool enabled;

    /// <summary>How long the popup keeps trying before one last attempt.</summary>
    public long duration;

    /// <summary>Grace after the end before the popup is closed by force; under 1000 counts as 1000.</summary>
    public long overtimeToKill;

    public long retryInterval;

    protected override void AddMappings()
    {
        AddMapping("enabled", () => enabled, false);
        AddMapping("duration", () => duration, false);
        AddMapping("overtimeToKill", () => overtimeToKill, false);
        AddMapping("retryInterval", () => retryInterval, false);
    }
}
