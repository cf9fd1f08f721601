namespace Mirovan.Engine.Device;

/// <summary>
/// A file that <see cref="DataFileReader"/> would not read, with the reason in its message. It is an
/// <see cref="IOException"/>, so a reader that treats an unreadable file as damaged treats this one so too.
/// </summary>
public sealed class DataFileRefusedException : IOException
{
    public DataFileRefusedException(string path, DataFileRefusal refusal, string message)
        : base(message)
    {
        Path = path;
        Refusal = refusal;
    }

    /// <summary>The path that was not read.</summary>
    public string Path { get; }

    public DataFileRefusal Refusal { get; }
}
