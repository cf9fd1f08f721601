using System.Collections;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>One caller's callbacks of a queue entry; any of them may be missing.</summary>
public class QueueCallbacks
{
    /// <summary>Never invoked.</summary>
    public Action<ProgressDetail>? progress;

    public Action<ResponseObjectHandler>? finished;

    /// <summary>Receives the error table with "code" and "status".</summary>
    public Action<Hashtable>? error;

    public Action<ResponseObjectHandler>? cache;

    /// <summary>The caller's request group; only recorded.</summary>
    public string? group;
}
