using System.Globalization;
using Mirovan.Engine.Device;
using VLCore.Utils;

namespace VLServer.Server;

/// <summary>
/// The server client's identity: install id, player id, edition, version and the frozen flag in the
/// preferences; the signing key and the social token in the protected key store.
/// </summary>
public class AuthDetails
{
    public string authCreationKey = string.Empty;
    public string authPlayerId = string.Empty;
    public string authInstallId = string.Empty;
    public string authGameEditionId = string.Empty;
    public string authGameEditionVersion = string.Empty;
    public string facebookAccessToken = string.Empty;
    public string authResourceVariant = string.Empty;
    public bool freezeRequests;

    public void LoadFromPlayerPreferences()
    {
        authCreationKey = LoadSecret(nameof(authCreationKey));
        authPlayerId = DevicePreferences.GetString(nameof(authPlayerId), string.Empty);
        authInstallId = DevicePreferences.GetString(nameof(authInstallId), string.Empty);
        authGameEditionId = DevicePreferences.GetString(nameof(authGameEditionId), string.Empty);
        authGameEditionVersion = DevicePreferences.GetString(nameof(authGameEditionVersion), string.Empty);
        facebookAccessToken = LoadSecret(nameof(facebookAccessToken));
        authResourceVariant = DevicePreferences.GetString(nameof(authResourceVariant), string.Empty);
        freezeRequests = DevicePreferences.GetInt(nameof(freezeRequests), 0) == 1;
    }

    public void SaveToPlayerPreferences()
    {
        SaveSecret(nameof(authCreationKey), authCreationKey);
        DevicePreferences.SetString(nameof(authPlayerId), authPlayerId);
        DevicePreferences.SetString(nameof(authInstallId), authInstallId);
        DevicePreferences.SetString(nameof(authGameEditionId), authGameEditionId);
        DevicePreferences.SetString(nameof(authGameEditionVersion), authGameEditionVersion);
        SaveSecret(nameof(facebookAccessToken), facebookAccessToken);
        DevicePreferences.SetInt(nameof(freezeRequests), freezeRequests ? 1 : 0);
        DevicePreferences.Save();
    }

    /// <summary>
    /// Takes the player id (the answer's first object id) and the signing key (its creation key)
    /// from a registration answer, re-reads the resource variant and saves the identity. An answer
    /// without an object id changes nothing.
    /// </summary>
    public void SaveAuth(ResponseObjectHandler answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        string? playerId = answer.GetObjectId();
        if (string.IsNullOrEmpty(playerId))
        {
            Mirovan.Engine.Core.Log.Warning("The registration answer names no player; the identity is unchanged");
            return;
        }

        authPlayerId = playerId;
        authCreationKey = answer.GetCreationKey() ?? string.Empty;
        authResourceVariant = DevicePreferences.GetString(nameof(authResourceVariant), string.Empty);
        SaveToPlayerPreferences();
    }

    /// <summary>Deletes every preference of the application and the stored secrets, and flushes both.</summary>
    public void Logout()
    {
        DevicePreferences.DeleteAll();
        DevicePreferences.Save();
        ProtectedKeyStore? keyStore = DeviceServices.Current?.KeyStore;
        if (keyStore != null)
        {
            keyStore.DeleteKey(nameof(authCreationKey));
            keyStore.DeleteKey(nameof(facebookAccessToken));
            keyStore.Flush();
        }
    }

    /// <summary>Names the fields that are set, never the signing key's value.</summary>
    public override string ToString() =>
        "AuthDetails player " + (authPlayerId.Length > 0 ? authPlayerId : "(none)")
        + ", install " + authInstallId + ", key " + (authCreationKey.Length > 0 ? "set" : "none")
        + ", frozen " + freezeRequests;

    /// <summary>The install id: the HMAC of the seed's text keyed by the device's epoch milliseconds.</summary>
    public void initAuthInstallId(int seed) =>
        authInstallId = Crypto.GetHMAC(TimeUtils.GetEpochTimeMills().ToString(CultureInfo.InvariantCulture),
            seed.ToString(CultureInfo.InvariantCulture));

    private static string LoadSecret(string key)
    {
        string value = DeviceServices.Current?.KeyStore.GetString(key, string.Empty) ?? string.Empty;
        if (DevicePreferences.HasKey(key))
        {
            string legacy = DevicePreferences.GetString(key, string.Empty);
            if (value.Length == 0 && legacy.Length > 0)
            {
                value = legacy;
                if (DeviceServices.Current?.KeyStore.SetString(key, legacy) != true)
                {
                    // The plain copy stays until the key store holds the secret.
                    return value;
                }
            }

            // Saved at once, so the secret leaves the plain file now and not at the next save.
            DevicePreferences.DeleteKey(key);
            DevicePreferences.Save();
        }

        return value;
    }

    private static void SaveSecret(string key, string value) => DeviceServices.Current?.KeyStore.SetString(key, value);
}
