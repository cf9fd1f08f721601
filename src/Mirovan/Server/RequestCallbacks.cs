using System.Collections;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>
/// One caller's callbacks of a request; any of them may be missing. A failure reaches
/// <see cref="Error"/> with a table holding "code" and "status", a fresh answer <see cref="Finished"/>,
/// and a cached answer too old to end the request <see cref="Cache"/> while the request goes on.
/// </summary>
public readonly record struct RequestCallbacks(
    Action<Hashtable>? Error,
    Action<ResponseObjectHandler>? Finished,
    Action<ResponseObjectHandler>? Cache = null);
