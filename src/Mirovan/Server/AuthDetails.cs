using Mirovan.Server;

namespace VLServer.Server;

/// <summary>
/// The server client's identity: install id, player id, the per-player signing key, edition,
/// version, resource variant and the frozen-requests flag. Every text is empty until known.
/// </summary>
public class AuthDetails
{
    /// <summary>The per-player signing key the server returned at registration.</summary>
    public string authCreationKey = "";

    /// <summary>The player id; empty until the first registration succeeded.</summary>
    public string authPlayerId = "";

    public string authInstallId = "";

    /// <summary>The edition, always "android".</summary>
    public string authGameEditionId = "";

    /// <summary>The application version that last started.</summary>
    public string authGameEditionVersion = "";

    public string facebookAccessToken = "";
    public string authResourceVariant = "";

    /// <summary>Frozen mode: only requests that ignore it are sent.</summary>
    public bool freezeRequests;

    /// <summary>
    /// Takes the player id (the answer's first object id) and the signing key (its creation key)
    /// from a registration answer. An answer without an object id changes nothing.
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
        authCreationKey = answer.GetCreationKey() ?? "";
    }

    /// <summary>Names the fields that are set, never the signing key's value.</summary>
    public override string ToString() =>
        "AuthDetails player " + (authPlayerId.Length > 0 ? authPlayerId : "(none)")
        + ", install " + authInstallId + ", key " + (authCreationKey.Length > 0 ? "set" : "none")
        + ", frozen " + freezeRequests;
}
