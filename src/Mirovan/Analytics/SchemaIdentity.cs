using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLCore.Utils;

namespace Mirovan.Analytics;

/// <summary>The ids every schema event carries: player, install, vendor and the engine's usage-analytics session.</summary>
internal static class SchemaIdentity
{
    public const string GAME_INFO_ID = "mirovan";
    public const string VENDOR_ID_PREFIX = "com.tarnwell.mirovan:";

    /// <summary>The server client's player id; the empty text before registration.</summary>
    public static string PlayerId() => Corvane.Server?.GetPlayerID() ?? string.Empty;

    public static string? InstallId() => Corvane.Server?.GetInstallID();

    /// <summary>
    /// The install's vendor id: the one stored in the device bucket; else the MD5 of the device's unique
    /// identifier, or, on a device without one, a prefixed MD5 of the time and a random number; a new id is
    /// stored, so it stays the same from then on.
    /// </summary>
    public static string VendorId()
    {
        Corvane.CoreAccess? core = Corvane.Core;
        string? stored = core?.GetString(BucketDevice.VENDOR_ID, string.Empty);
        if (!string.IsNullOrEmpty(stored))
        {
            return stored;
        }

        string device = DeviceServices.Current?.Info.DeviceUniqueIdentifier ?? DeviceInfo.NotAvailable;
        string id = device == DeviceInfo.NotAvailable
            ? VENDOR_ID_PREFIX + Encryption.CalculateMD5Hash(TimeUtils.GetEpochTimeMills().ToString(CultureInfo.InvariantCulture)
                + SharedRandom.value.ToString(CultureInfo.InvariantCulture))
            : Encryption.CalculateMD5Hash(device);
        core?.SetString(BucketDevice.VENDOR_ID, id);
        return id;
    }

    /// <summary>The engine's usage-analytics session number; 0 without a running host.</summary>
    public static long AppSessionId() =>
        Mirovan.Engine.Core.GameHost.Current != null ? VendorServices.current.usageAnalytics.sessionId : 0L;
}
