namespace Mirovan.Engine.Serialization;

/// <summary>Bounds on what one MS-NRBF stream may hold; a stream beyond any of them is refused as unreadable.</summary>
public sealed record NrbfReadLimits
{
    /// <summary>Objects inside objects, counted from the root.</summary>
    public int MaxDepth { get; init; } = 64;

    /// <summary>Elements of one array.</summary>
    public int MaxArrayLength { get; init; } = 1 << 20;

    /// <summary>Objects, arrays and array elements of the whole stream together.</summary>
    public int MaxTotalItems { get; init; } = 1 << 23;

    public static NrbfReadLimits Default { get; } = new();
}
