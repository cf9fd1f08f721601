namespace Mirovan.Engine.Serialization;

/// <summary>
/// A class as an MS-NRBF stream describes it: its full name, its library (null for the platform's
/// class library) and its members' names and declared types, in order. A stream describes each
/// class once; later objects of the class refer to that description.
/// </summary>
public sealed class NrbfClass
{
    private readonly Dictionary<string, int> _indexes;

    public NrbfClass(string name, string? libraryName, IReadOnlyList<string> memberNames, IReadOnlyList<NrbfMemberType> memberTypes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(memberNames);
        ArgumentNullException.ThrowIfNull(memberTypes);
        if (memberNames.Count != memberTypes.Count)
        {
            throw new ArgumentException("Every member needs one name and one type", nameof(memberTypes));
        }

        Name = name;
        LibraryName = libraryName;
        MemberNames = memberNames;
        MemberTypes = memberTypes;
        _indexes = new Dictionary<string, int>(memberNames.Count, StringComparer.Ordinal);
        for (int i = 0; i < memberNames.Count; i++)
        {
            if (!_indexes.TryAdd(memberNames[i], i))
            {
                throw new ArgumentException("The member " + memberNames[i] + " of " + name + " is named twice", nameof(memberNames));
            }
        }
    }

    public string Name { get; }

    /// <summary>The library's name; null for a class of the platform's class library.</summary>
    public string? LibraryName { get; }

    public IReadOnlyList<string> MemberNames { get; }

    public IReadOnlyList<NrbfMemberType> MemberTypes { get; }

    public bool IsSystemClass => LibraryName == null;

    /// <summary>The member's position, or -1 when the class has no member of that name.</summary>
    public int IndexOf(string memberName) => _indexes.TryGetValue(memberName, out int index) ? index : -1;
}
