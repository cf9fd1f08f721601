using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "game_loaded": how long the first settings took and the boot count.</summary>
public class GameLoadedSchema : ClosedSchema
{
    public GameLoadedSchema(float gameSettingsDuration, int gameBootCount)
        : base("game_loaded")
    {
        SetDictValue<P.GameSettingsDuration>(gameSettingsDuration);
        SetDictValue<P.GameBootCount>(gameBootCount);
    }
}
