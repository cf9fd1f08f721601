namespace Mirovan.Engine.Serialization;

/// <summary>A text that <see cref="PlainJson"/> cannot read: malformed, not an object, or nested too deep.</summary>
public sealed class PlainJsonException : FormatException
{
    public PlainJsonException()
    {
    }

    public PlainJsonException(string message)
        : base(message)
    {
    }

    public PlainJsonException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
