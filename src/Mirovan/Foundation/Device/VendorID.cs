using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;

namespace VLCore.Utils;

/// <summary>
/// The install's anonymous vendor id: made once and kept in the save store under "vendor_id". It is the MD5 of
/// the device's unique identifier, or, on a device without one, "com.tarnwell.mirovan:" and the MD5 of the time
/// and a random number.
/// </summary>
public static class VendorID
{
    public const string PREFIX = "com.tarnwell.mirovan:";

    /// <summary>
    /// The stored vendor id, or a new one, stored when the save store exists. Without a save store every call
    /// on a device without an identifier makes a different id.
    /// </summary>
    public static string get()
    {
        Corvane.CoreAccess? core = Corvane.Core;
        bool canStore = core?.HasSaveData() ?? false;
        if (canStore)
        {
            string stored = core!.GetString(BucketDevice.VENDOR_ID, string.Empty);
            if (!string.IsNullOrEmpty(stored))
            {
                return stored;
            }
        }

        string id = Make();
        if (canStore)
        {
            core!.SetString(BucketDevice.VENDOR_ID, id);
        }

        return id;
    }

    private static string Make()
    {
        string deviceId = DeviceAccess.Services?.Info.DeviceUniqueIdentifier ?? DeviceInfo.NotAvailable;
        if (deviceId != DeviceInfo.NotAvailable)
        {
            return Encryption.CalculateMD5Hash(deviceId);
        }

        string seed = TimeUtils.GetEpochTimeMills().ToString(CultureInfo.InvariantCulture)
            + SharedRandom.Range(0f, 1f).ToString(CultureInfo.InvariantCulture);
        return PREFIX + Encryption.CalculateMD5Hash(seed);
    }
}
