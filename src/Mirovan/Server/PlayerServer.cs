/*
 * Turns player operations into PlayersRequest calls and routes their answers to the delegate. A
 * registration ends in PlayerCreated, while a fetch or a field update ends in HandlePlayer; a
 * failure of any of these ends in Error. Acquisition updates report nothing back. An answer whose
 * first hit yields no player reaches no delegate method.
 */
using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Server;
using VLServer.Requests;

namespace VLServer.Server;

/// <summary>The request wrapper of the player endpoint; its delegate is the player handler.</summary>
public class PlayerServer : BaseServer
{
    /// <summary>
    /// May be null; calls go through ?., so answers are then dropped.
    /// </summary>
    protected IDelegate? m_delegate;

    public PlayerServer(IDelegate? myDelegate)
    {
        m_delegate = myDelegate;
    }

    public interface IDelegate
    {
        /// <summary>
        /// The whole answer comes along because PlayerHandler also reads the consent record from
        /// it.
        /// </summary>
        void HandlePlayer(Player player, ResponseObjectHandler answer);

        void PlayerCreated(Player player);

        void Error();
    }

    public void CreatePlayer(Server server, Hashtable? clientABGroups)
    {
        // Null when there is no Corvane core; the registration is still sent, with a null locale.
        string? locale = Mirovan.Foundation.Corvane.Core?.DeviceGetLanguageCode();
        PlayersRequest.CreateUser(server, locale, NewPlayerError, NewPlayerSuccess, null, clientABGroups);
    }

    public void GetPlayer(Server server, string authPlayerID)
    {
        var options = new PlayersRequest.UsersOptions();
        // The id is passed as the call's player and also listed as the one to fetch, so
        // GetPlayerSuccess reads just hit 0.
        options.m_playerIDs.Add(authPlayerID);
        PlayersRequest.GetUsers(server, authPlayerID, options, GetPlayerError, GetPlayerSuccess, null);
    }

    public void UpdatePlayer(string authPlayerID, string countryCode) =>
        Update(authPlayerID, new PlayersRequest.UpdateOptions { m_countryCode = countryCode });

    /// <summary>
    /// Sends the value as given; PlayerHandler passes the MD5 hash, so hashing must happen before
    /// this call.
    /// </summary>
    public void UpdatePlayerAdvertisingID(string authPlayerID, string advertisingID) =>
        Update(authPlayerID, new PlayersRequest.UpdateOptions { m_advertisingID = advertisingID });

    public void UpdatePlayerVendorID(string authPlayerID, string vendorID) =>
        Update(authPlayerID, new PlayersRequest.UpdateOptions { m_vendorID = vendorID });

    public void UpdatePlayerNotificationToken(string authPlayerID, string token) =>
        Update(authPlayerID, new PlayersRequest.UpdateOptions { m_notificationToken = token });

    public void UpdateAcquisition(string playerID, Player.Acquisition acquisition) =>
        PlayersRequest.UpdatePlayerAcquisitionData(
            new PlayersRequest.UpdatePlayerAcquisitionDataOptions { m_playerID = playerID, m_acquisition = acquisition },
            UpdatePlayerAcquisitionError, UpdatePlayerAcquisitionSuccess);

    public void NewPlayerSuccess(ResponseObjectHandler answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        // The pattern fails on null, so the delegate gets only a real player.
        if (answer.GetHitFromIndex<Player>(0) is { } player)
        {
            m_delegate?.PlayerCreated(player);
        }
        else
        {
            Log.Warning("The registration answer's first hit is not a player");
        }
    }

    /// <summary>A failed registration is reported to the crash reporter; the next start registers again.</summary>
    public void NewPlayerError(Hashtable error)
    {
        ArgumentNullException.ThrowIfNull(error);
        // The fallbacks -2 and "none" only fill the log text when the error table lacks the key.
        object code = error["code"] ?? -2;
        object status = error["status"] ?? "none";
        Mirovan.Engine.Vendors.CrashReporter? reporter = Mirovan.Engine.Device.DeviceServices.Current?.CrashReporter;
        reporter?.Log("NewPlayerError code: " + code + ", status: " + status);
        // The exception is created but not thrown, and its text is fixed; code and status are
        // found only in the log line written before it.
        reporter?.RecordException(new InvalidOperationException("NewPlayerError"));
        // Runs even when there is no crash reporter.
        m_delegate?.Error();
    }

    /// <summary>
    /// Without a player in the answer this returns silently, calling neither HandlePlayer nor
    /// Error.
    /// </summary>
    public void GetPlayerSuccess(ResponseObjectHandler answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (answer.GetHitFromIndex<Player>(0) is { } player)
        {
            m_delegate?.HandlePlayer(player, answer);
        }
    }

    public void GetPlayerError(Hashtable error) => m_delegate?.Error();

    /// <summary>
    /// An update's answer is handled like a fetch, so the returned document replaces the handler's
    /// player and later comparisons use the new values.
    /// </summary>
    public void UpdatePlayerSuccess(ResponseObjectHandler answer) => GetPlayerSuccess(answer);

    public void UpdatePlayerError(Hashtable error) => m_delegate?.Error();

    public void UpdatePlayerAcquisitionSuccess(ResponseObjectHandler answer)
    {
    }

    public void UpdatePlayerAcquisitionError(Hashtable error)
    {
    }

    /// <summary>
    /// Shared by the single-field updates above; each sets one option and leaves the others at
    /// their defaults.
    /// </summary>
    private void Update(string authPlayerID, PlayersRequest.UpdateOptions options) =>
        PlayersRequest.UpdateUser(authPlayerID, options, UpdatePlayerError, UpdatePlayerSuccess, null);
}
