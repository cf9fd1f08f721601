using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "player_install", sent once per install: the platform and the application's version.</summary>
public class PlayerInstallSchema : ClosedSchema
{
    public PlayerInstallSchema()
        : base("player_install")
    {
        SetDictValue<P.GameDevicePlatform>(PlayerCreatedSchema.PLATFORM);
        SetDictValue<P.GameDeviceVersion>(VLCore.Utils.Application.GetApplicationVersion());
    }
}
