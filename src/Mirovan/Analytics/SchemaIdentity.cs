using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLCore.Utils;

namespace Mirovan.Analytics;

/// <summary>The ids every schema event carries: player, install, vendor and the engine's usage-analytics session.</summary>
internal static class SchemaIdentity
{
    public const string GAME_INFO_ID = "mirovan";

    /// <summary>The server client's player id; the empty text before registration.</summary>
    public static string PlayerId() => Corvane.Server?.GetPlayerID() ?? string.Empty;

    public static string? InstallId() => Corvane.Server?.GetInstallID();

    /// <summary>The install's vendor id.</summary>
    public static string VendorId() => VendorID.get();

    /// <summary>The engine's usage-analytics session number; 0 without a running host.</summary>
    public static long AppSessionId() =>
        Mirovan.Engine.Core.GameHost.Current != null ? VendorServices.current.usageAnalytics.sessionId : 0L;
}
