namespace Mirovan.Analytics;

/// <summary>The event "game_loaded": how long the first settings took and the boot count.</summary>
public class GameLoadedSchema : ClosedSchema
{
    public GameLoadedSchema(float gameSettingsDuration, int gameBootCount)
        : base("game_loaded")
    {
        SetDictValue("game_settings_duration", gameSettingsDuration);
        SetDictValue("game_boot_count", gameBootCount);
    }
}
