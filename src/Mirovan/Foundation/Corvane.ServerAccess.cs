using System.Collections;
using Mirovan.Server;
using VLServer.Server;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>Requests, the identity and the client A/B groups through the server client.</summary>
    public sealed class ServerAccess : IServerRequests
    {
        private readonly VLServer.Server.Server? m_server;
        private readonly ClientABTestSystem? m_clientABTestSystem;
        private readonly PlayerHandler? m_playerHandler;

        internal ServerAccess(VLServer.Server.Server? server, ClientABTestSystem? clientABTestSystem,
            PlayerHandler? playerHandler)
        {
            m_server = server;
            m_clientABTestSystem = clientABTestSystem;
            m_playerHandler = playerHandler;
        }

        internal PlayerHandler? PlayerHandler => m_playerHandler;

        /// <summary>Queues a request with the server client and answers its queue key (none without a client).</summary>
        public string? AddRequest(Request request, string? groupId, Action<Hashtable>? errorCallback,
            Action<ResponseObjectHandler>? finishedCallback, Action<ResponseObjectHandler>? cacheCallback = null,
            long cacheTimeout = 0, float responseTimeout = -1.0f) =>
            m_server?.QueueRequest(request, groupId, errorCallback, finishedCallback, cacheCallback, cacheTimeout,
                responseTimeout);

        string? IServerRequests.Queue(Request request, string? groupId, RequestCallbacks callbacks, long cacheTimeout,
            float responseTimeout) =>
            AddRequest(request, groupId, callbacks.Error, callbacks.Finished, callbacks.Cache, cacheTimeout,
                responseTimeout);

        /// <summary>True when the queue holds the request under the key waiting or in flight (not merely answered from the cache).</summary>
        public bool IsRequestQueued(string? key) => key != null && m_server != null && m_server.KeyExistsAndIsActive(key);

        public void WriteOutCache() => m_server?.WriteOutCache(false);

        /// <summary>True while a request sent to the server has not had its answer handled yet.</summary>
        public bool HasRequestsInFlight() => m_server?.HasRequestsInFlight() ?? false;

        public bool GetHasAuthPlayer() => !string.IsNullOrEmpty(m_server?.AuthDetails.authPlayerId);

        public string? GetPlayerID() => m_server?.AuthDetails.authPlayerId;

        public string? GetInstallID() => m_server?.AuthDetails.authInstallId;

        public bool GetIsLiveEnvironment() => m_server?.IsCurrentEnvironmentLive() ?? false;

        public string? GetClientABGroupIDFromTestID(string testID) =>
            m_clientABTestSystem?.GetGroupIDFromTestID(testID);
    }
}
