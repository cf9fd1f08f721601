namespace Mirovan.Engine.Device;

/// <summary>
/// The outcome of reading a stored file: what was found, the bytes when it read, and otherwise what the log
/// line says of it ("… is a FIFO, not a regular file; it is kept unread as ….refused").
/// </summary>
public readonly record struct StoredFileRead(StoredFileState State, byte[]? Content, string Note)
{
    /// <summary>Nothing was there.</summary>
    public static StoredFileRead Absent { get; } = new(StoredFileState.Absent, null, string.Empty);
}
