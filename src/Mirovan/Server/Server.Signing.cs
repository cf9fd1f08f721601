using System.Collections;
using System.Globalization;
using Mirovan.Engine.Device;
using VLCore.Utils;

namespace VLServer.Server;

public partial class Server
{
    /// <summary>
    /// The authentication payload: install id, game id, edition, application version, resource
    /// variant, server clock offset, the request data (with the URL), its signature when the player
    /// has a signing key, and the player id once there is one. The URL is signed as the request line
    /// carries it: a user name and password before the host are never sent, so they are left out.
    /// </summary>
    public Hashtable CreateAuthPayload(Request request, string uri)
    {
        ArgumentNullException.ThrowIfNull(request);
        var payload = new Hashtable
        {
            ["install_id"] = m_authDetails.authInstallId,
            ["game_id"] = GAME_ID,
            ["game_edition_id"] = m_authDetails.authGameEditionId,
            ["game_edition_version"] = Application.GetApplicationVersion(),
            ["auth_resource_variant"] = m_authDetails.authResourceVariant,
            ["utc_offset"] = request.utcOffset,
        };
        request.requestData.uri = HttpService.WithoutUserInfo(uri);
        string requestData = request.requestData.GetJson() ?? "null";
        payload["request_data"] = requestData;

        // A request is signed once and keeps its signature through retries; when the signed text
        // has changed since (a new environment's URL) or the key has, it is signed again.
        string creationKey = m_authDetails.authCreationKey;
        if (!string.IsNullOrEmpty(creationKey))
        {
            string signature = Crypto.GetHMAC(creationKey, requestData);
            if (request.requestHash != signature)
            {
                request.requestHash = signature;
            }
        }

        if (!string.IsNullOrEmpty(request.requestHash))
        {
            payload["request_data_hash"] = request.requestHash;
        }

        if (!string.IsNullOrEmpty(m_authDetails.authPlayerId))
        {
            payload["auth_player_id"] = m_authDetails.authPlayerId;
        }

        return payload;
    }

    /// <summary>The query text of a payload: escaped key "=" escaped value, joined by "&amp;", keys in ordinal order.</summary>
    public static string SerializePayload(Hashtable payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var keys = payload.Keys.Cast<object>().Select(k => Convert.ToString(k, CultureInfo.InvariantCulture) ?? "").ToList();
        keys.Sort(StringComparer.Ordinal);
        var text = new System.Text.StringBuilder();
        foreach (string key in keys)
        {
            text.Append(HttpService.EscapeURL(key)).Append('=').Append(HttpService.EscapeURL(ValueText(payload[key]))).Append('&');
        }

        if (text.Length > 0)
        {
            text.Length--;
        }

        return text.ToString();
    }

    private static string ValueText(object? value) => value switch
    {
        null => "null",
        string text => text,
        bool flag => flag ? "true" : "false",
        Hashtable or IList => JSON.JsonEncode(value) ?? "null",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "null",
    };
}
