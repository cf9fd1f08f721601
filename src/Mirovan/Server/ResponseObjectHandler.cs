namespace VLServer.Server;

/// <summary>
/// A parsed answer of the backend, handed to the finished and cache callbacks of a request. The
/// answer parser fills it in.
/// </summary>
public partial class ResponseObjectHandler
{
}
