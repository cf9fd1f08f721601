namespace Mirovan.Engine.Serialization;

/// <summary>An MS-NRBF stream that cannot be read: malformed, truncated, too large or naming a class that is not allowed.</summary>
public sealed class NrbfFormatException : FormatException
{
    public NrbfFormatException()
    {
    }

    public NrbfFormatException(string message)
        : base(message)
    {
    }

    public NrbfFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
