namespace Mirovan.Server;

/// <summary>The server client's process-wide state, reset together when a new game host starts.</summary>
internal static class ServerStaticState
{
    public static void Reset()
    {
        ServerRequests.Reset();
        ServerEvents.Reset();
        ServerObjectFactory.Reset();
        BaseServer.ResetInstanceIds();
        VLServer.Server.PlayersRequest.Reset();
    }
}
