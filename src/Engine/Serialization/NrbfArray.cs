namespace Mirovan.Engine.Serialization;

/// <summary>
/// A single-dimensional array of an MS-NRBF graph. An array of a primitive element type holds a
/// typed array (for example <c>int[]</c>); every other array holds an <c>object?[]</c> whose
/// elements are values as <see cref="NrbfObject.Values"/> holds them.
/// </summary>
public sealed class NrbfArray
{
    public NrbfArray(NrbfMemberType elementType, Array items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (items.Rank != 1)
        {
            throw new ArgumentException("Only single-dimensional arrays are written", nameof(items));
        }

        if (elementType.Kind != NrbfBinaryType.Primitive && items is not object?[])
        {
            throw new ArgumentException("An array of non-primitive elements holds an object array", nameof(items));
        }

        ElementType = elementType;
        Items = items;
    }

    public NrbfMemberType ElementType { get; }

    public Array Items { get; }

    public int Length => Items.Length;

    /// <summary>The elements of a non-primitive array.</summary>
    public object?[] Elements => Items as object?[] ?? throw new InvalidOperationException("A primitive array has no object elements");
}
