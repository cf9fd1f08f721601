namespace Mirovan.Engine.Device;

/// <summary>
/// A file that <see cref="DataFileReader"/> could not read now, for a reason that says nothing of what it holds
/// (permission denied, an I/O error, no descriptor or memory free, a folder on the way that cannot be looked at):
/// it is neither absent nor damaged, and may read at the next try.
/// </summary>
public sealed class DataFileUnreadableException : IOException
{
    public DataFileUnreadableException(string path, string message, string reason, int error, Exception? inner = null)
        : base(message, inner)
    {
        Path = path;
        Reason = reason;
        Error = error;
    }

    public DataFileUnreadableException(string path, string message, string reason, Exception inner)
        : this(path, message, reason, 0, inner)
    {
    }

    /// <summary>The path that was not read.</summary>
    public string Path { get; }

    /// <summary>The system's words for the failure ("Permission denied", "Input/output error").</summary>
    public string Reason { get; }

    /// <summary>The errno of the failing call; 0 where the system gave none.</summary>
    public int Error { get; }
}
