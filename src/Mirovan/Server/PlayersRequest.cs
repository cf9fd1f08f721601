using System.Collections;
using Mirovan.Foundation;
using Mirovan.Server;
using VLServer.Requests;

namespace VLServer.Server;

/// <summary>The requests of the player endpoint "users": registration, fetch and updates.</summary>
public static class PlayersRequest
{
    public const string ENDPOINT = "users";
    public const string FACEBOOK_AUTHENTICATE_ACTION = "facebook-authenticate";

    /// <summary>The registration hook the server client installs; it runs before the registration's own callback.</summary>
    private static Action<ResponseObjectHandler>? s_newUserCreatedServerCallback;

    public static void SetNewUserCreatedServerCallback(Action<ResponseObjectHandler>? callback) => s_newUserCreatedServerCallback = callback;

    /// <summary>
    /// Registers a new player: "POST" "users" with no arguments, allowed before registration, with
    /// the locale, the vendor id and (when any were drawn) the client A/B groups in the payload.
    /// </summary>
    public static void CreateUser(
        Server server,
        string? locale,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback,
        Action<ResponseObjectHandler>? cacheCallback,
        Hashtable? abGroupHashTable)
    {
        ArgumentNullException.ThrowIfNull(server);
        var payload = new Hashtable { ["locale"] = locale ?? string.Empty };
        if (abGroupHashTable != null)
        {
            payload["client_ab_groups"] = abGroupHashTable;
        }

        payload["vendor_id"] = VLCore.Utils.VendorID.get();
        var request = new Request { method = "POST", endpoint = ENDPOINT, forceDoRequest = true, unAuthPayload = payload };
        var interrupt = new NewUserCreatedInterupt(successCallback);
        ServerRequests.Send(server, request, null, string.Empty, 0,
            new RequestCallbacks(errorCallback, interrupt.Finished, cacheCallback));
    }

    /// <summary>Fetches the registered player: "GET" "users/" + id, sent even while requests are frozen.</summary>
    public static void GetUsers(
        Server server,
        string authPlayerID,
        UsersOptions options,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback,
        Action<ResponseObjectHandler>? cacheCallback)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(options);
        var request = new Request
        {
            method = "GET",
            endpoint = ENDPOINT,
            uriObject = authPlayerID,
            cacheToDisk = false,
            ignoreFrozenRequestsFlag = true,
        };
        ServerRequests.Send(server, request, options, null, 0,
            new RequestCallbacks(errorCallback, successCallback, cacheCallback));
    }

    /// <summary>Updates the player: "PUT" "users/" + id with the options' set fields, through the facade.</summary>
    public static void UpdateUser(
        string authPlayerID,
        UpdateOptions options,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback,
        Action<ResponseObjectHandler>? cacheCallback)
    {
        ArgumentNullException.ThrowIfNull(options);
        var request = new Request { method = "PUT", endpoint = ENDPOINT, uriObject = authPlayerID, cacheToDisk = false };
        ServerRequests.Send(request, options, null, 0,
            new RequestCallbacks(errorCallback, successCallback, cacheCallback));
    }

    /// <summary>"PUT" "users/" + id with the acquisition as a table; nothing calls it.</summary>
    public static void UpdatePlayerAcquisitionData(
        UpdatePlayerAcquisitionDataOptions options, Action<Hashtable>? errorCallback, Action<ResponseObjectHandler>? successCallback)
    {
        ArgumentNullException.ThrowIfNull(options);
        var request = new Request { method = "PUT", endpoint = ENDPOINT, uriObject = options.m_playerID, cacheToDisk = false };
        ServerRequests.Send(request, options, null, 0, new RequestCallbacks(errorCallback, successCallback));
    }

    /// <summary>
    /// Authenticates the player with the social network: "POST" "users" with the action
    /// "facebook-authenticate", the base arguments, and the options' ids and tokens in the payload.
    /// </summary>
    public static void FacebookaAuthenticate(
        FBAuthOptions options,
        Action<Hashtable>? errorCallback,
        Action<ResponseObjectHandler>? successCallback,
        Action<ResponseObjectHandler>? cacheCallback)
    {
        ArgumentNullException.ThrowIfNull(options);
        var request = new Request
        {
            method = "POST",
            endpoint = ENDPOINT,
            action = FACEBOOK_AUTHENTICATE_ACTION,
            unAuthPayload = options.GetPayload(),
        };
        ServerRequests.Send(request, options, null, 0,
            new RequestCallbacks(errorCallback, successCallback, cacheCallback));
    }

    /// <summary>Forgets the registration hook; a new game host starts without one.</summary>
    internal static void Reset() => s_newUserCreatedServerCallback = null;

    /// <summary>The registration's success chain: the hook first, then the caller's callback.</summary>
    public sealed class NewUserCreatedInterupt(Action<ResponseObjectHandler>? successCallback)
    {
        public Action<ResponseObjectHandler>? m_successCallback = successCallback;

        public void Finished(ResponseObjectHandler answer)
        {
            s_newUserCreatedServerCallback?.Invoke(answer);
            m_successCallback?.Invoke(answer);
        }
    }

    /// <summary>The fetch's arguments: the base ones and "player_ids".</summary>
    public class UsersOptions : BaseOptions
    {
        public List<string> m_playerIDs = [];

        public override void UpdateArgs(Hashtable args)
        {
            base.UpdateArgs(args);
            args["player_ids"] = new ArrayList(m_playerIDs);
        }
    }

    /// <summary>The update's arguments: the base ones and each field that is set.</summary>
    public class UpdateOptions : BaseOptions
    {
        public string? m_countryCode;
        public string? m_facebookBusinessToken;
        public string? m_name;
        public string? m_notificationToken;
        public string? m_facebookID;
        public string? m_facebookAuthCode;
        public string? m_advertisingID;
        public string? m_vendorID;
        public string? m_adjustID;

        public override void UpdateArgs(Hashtable args)
        {
            base.UpdateArgs(args);
            AddWhenSet(args, "country", m_countryCode);
            AddWhenSet(args, "facebook_auth_code", m_facebookAuthCode);
            AddWhenSet(args, "facebook_id", m_facebookID);
            AddWhenSet(args, "facebook_business_token", m_facebookBusinessToken);
            AddWhenSet(args, "name", m_name);
            AddWhenSet(args, "push_notification_token", m_notificationToken);
            AddWhenSet(args, "advertising_id", m_advertisingID);
            AddWhenSet(args, "vendor_id", m_vendorID);
            AddWhenSet(args, "adjust_id", m_adjustID);
        }

        private static void AddWhenSet(Hashtable args, string key, string? value)
        {
            if (!string.IsNullOrEmpty(value))
            {
                args[key] = value;
            }
        }
    }

    /// <summary>The acquisition update's arguments.</summary>
    public class UpdatePlayerAcquisitionDataOptions : BaseOptions
    {
        public string? m_playerID;
        public Player.Acquisition? m_acquisition;

        public override void UpdateArgs(Hashtable args)
        {
            base.UpdateArgs(args);
            args["acquisition"] = m_acquisition?.GenerateHashTable(false) ?? new Hashtable();
        }
    }

    /// <summary>The social-network authentication's ids and tokens; they travel in the payload, not in the arguments.</summary>
    public class FBAuthOptions : BaseOptions
    {
        public string? m_authPlayer;
        public string? m_facebookID;
        public string? m_businessToken;
        public string? m_authToken;
        public string? m_installID;
        public string? m_locale;
        public string? m_gameID;
        public string? m_gameEditionID;
        public string? m_gameEditionVersion;

        /// <summary>The payload members in their wire order; a missing text is sent empty.</summary>
        public Hashtable GetPayload() => new()
        {
            ["auth_player_id"] = m_authPlayer ?? string.Empty,
            ["facebook_id"] = m_facebookID ?? string.Empty,
            ["facebook_business_token"] = m_businessToken ?? string.Empty,
            ["facebook_auth_code"] = m_authToken ?? string.Empty,
            ["install_id"] = m_installID ?? string.Empty,
            ["locale"] = m_locale ?? string.Empty,
            ["game_id"] = m_gameID ?? string.Empty,
            ["game_edition_id"] = m_gameEditionID ?? string.Empty,
            ["game_edition_version"] = m_gameEditionVersion ?? string.Empty,
        };
    }
}
