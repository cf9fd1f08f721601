using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>The loading screen's wait for the first settings update.</summary>
public class LoadGameSettings : ServerObjectBase
{
    /// <summary>From the second boot on, the longest wait in milliseconds.</summary>
    public long timeoutOnSubsequentBoots = 1000;

    protected override void AddMappings()
    {
        AddMapping("timeoutOnSubsequentBoots", () => timeoutOnSubsequentBoots, false);
    }
}
