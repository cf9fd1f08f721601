using System.Collections;
using Mirovan.Engine.Device;
using VLServer.Requests;

namespace Mirovan.Server;

/// <summary>The server client's events. Sending an event nobody listens to does nothing.</summary>
public static class ServerEvents
{
    public delegate void PlayerEvent(Player player);

    public delegate void ExtraDataEvent(Hashtable dataToSend);

    public delegate void UnreadableAnswerEvent(HttpRequestRecord request, string reason);

    /// <summary>After the installation's first successful registration; settings, cross-promotion and the economy fetch again.</summary>
    public static event PlayerEvent? NewPlayer;

    /// <summary>After each fetch or update of the player.</summary>
    public static event PlayerEvent? GotPlayer;

    /// <summary>For every answer that carries an "extra_data" table.</summary>
    public static event ExtraDataEvent? ExtraData;

    /// <summary>
    /// For every answer of the backend that the client could not read (its body is not the protocol's JSON, holds no
    /// decodable result, or would take more memory to decode than its size allows), with the request as it was sent
    /// and the reason; the request then fails or is sent again.
    /// </summary>
    public static event UnreadableAnswerEvent? UnreadableAnswer;

    public static void SendNewPlayerEvent(Player player)
    {
        NewPlayer?.Invoke(player);
    }

    public static void SendGotPlayerEvent(Player player)
    {
        GotPlayer?.Invoke(player);
    }

    public static void SendExtraDataEvent(Hashtable dataToSend)
    {
        ExtraData?.Invoke(dataToSend);
    }

    public static void SendUnreadableAnswerEvent(HttpRequestRecord request, string reason)
    {
        UnreadableAnswer?.Invoke(request, reason);
    }

    /// <summary>Drops every listener.</summary>
    internal static void Reset()
    {
        NewPlayer = null;
        GotPlayer = null;
        ExtraData = null;
        UnreadableAnswer = null;
    }
}
