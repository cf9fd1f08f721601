using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>The advertising-identifier prompt.</summary>
public class VLIDFASettings : ServerObjectBase
{
    /// <summary>With <see cref="enabled"/>, the consent check does not run when the loading screen closes.</summary>
    public bool delayGDPRshow;

    public bool enabled = true;
    public bool showOnBoot = true;

    /// <summary>The pre-prompt shows its second, non-declining button in place of the decline button.</summary>
    public bool softForceAccept = true;

    public bool showSoftMessage = true;
    public bool useVelmoraStyleOnSoft = true;
    public bool showOnOldOS = true;

    protected override void AddMappings()
    {
        AddMapping("delayGDPRshow", () => delayGDPRshow, false);
        AddMapping("enabled", () => enabled, false);
        AddMapping("showOnBoot", () => showOnBoot, false);
        AddMapping("softForceAccept", () => softForceAccept, false);
        AddMapping("showSoftMessage", () => showSoftMessage, false);
        AddMapping("useVelmoraStyleOnSoft", () => useVelmoraStyleOnSoft, false);
        AddMapping("showOnOldOS", () => showOnOldOS, false);
    }
}
