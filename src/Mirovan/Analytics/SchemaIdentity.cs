using Mirovan.Engine.Device;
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

    /// <summary>
    /// The install's vendor id: the one stored in the device bucket, else the MD5 of the device's unique
    /// identifier (none when the device offers no identifier).
    /// </summary>
    public static string? VendorId()
    {
        string? stored = Corvane.Core?.GetString(BucketDevice.VENDOR_ID, string.Empty);
        if (!string.IsNullOrEmpty(stored))
        {
            return stored;
        }

        string? device = DeviceServices.Current?.Info.DeviceUniqueIdentifier;
        return string.IsNullOrEmpty(device) || device == DeviceInfo.NotAvailable ? null : Encryption.CalculateMD5Hash(device);
    }

    /// <summary>The engine's usage-analytics session number; 0 without a running host.</summary>
    public static long AppSessionId() =>
        Mirovan.Engine.Core.GameHost.Current != null ? VendorServices.current.usageAnalytics.sessionId : 0L;
}
