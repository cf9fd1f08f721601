using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>
/// The connection requirement: play needs a connection when the section is enabled and the counts
/// of plays, boots and sessions each reach their threshold.
/// </summary>
public class ForceConnectionSettings : ServerObjectBase
{
    public int showAfterXBoots;
    public int showAfterXSessions;
    public int showAfterXGames;
    public bool enabled;

    protected override void AddMappings()
    {
        AddMapping("showAfterXBoots", () => showAfterXBoots, false);
        AddMapping("showAfterXSessions", () => showAfterXSessions, false);
        AddMapping("showAfterXGames", () => showAfterXGames, false);
        AddMapping("enabled", () => enabled, false);
    }
}
